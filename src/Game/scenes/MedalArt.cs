using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes;

/// <summary>The medal pictures of the level buttons and the level-complete pop-up: a struck disc with a rim and a
/// raised star, one metal per medal; the master medal is violet with a gold rim.</summary>
public static class MedalArt
{
    /// <summary>Face and rim of each medal, from bronze to master.</summary>
    static readonly Color Outline = Color.FromBytes(28, 22, 40);

    static readonly (Color Face, Color Rim)[] Metals =
    {
        (Color.FromBytes(214, 132, 64), Color.FromBytes(140, 76, 30)),
        (Color.FromBytes(206, 214, 226), Color.FromBytes(124, 134, 152)),
        (Color.FromBytes(255, 204, 48), Color.FromBytes(196, 128, 10)),
        (Color.FromBytes(136, 84, 255), Color.FromBytes(255, 204, 48)),
    };

    /// <summary>The colour a medal's name is written in.</summary>
    public static Color Tint(Medal medal) => medal == Medal.None ? new Color(1f, 1f, 1f, 0.6f) : Metals[(int)medal - 1].Face;

    /// <summary>The medal's picture; null for no medal.</summary>
    public static UiTexture? For(Medal medal) => medal == Medal.None ? null : ShellArt.Get("medal" + (int)medal, () => Draw(medal));

    static UiTexture Draw(Medal medal)
    {
        var (face, rim) = Metals[(int)medal - 1];
        var star = medal == Medal.Master ? Metals[2].Face : Lighter(face, 0.45f);
        return ShellArt.Draw("medal" + (int)medal, 96, p =>
        {
            float r = p.Length();
            if (r > 0.97f) return Color.clear;
            // A dark edge, so the medal reads on a gold or orange button as well as on a dark card.
            if (r > 0.87f) return Outline;
            if (r > 0.72f) return rim;
            float a = MathF.Atan2(p.X, p.Y), k = MathF.Cos(a * 5f) * 0.5f + 0.5f;
            if (r < 0.28f + 0.3f * MathF.Pow(k, 3f)) return star;
            // Lit from the upper left, so the face reads as metal rather than paint.
            float light = Vector2.Dot(Vector2.Normalize(new Vector2(-1f, 1f)), p) * 0.18f;
            return light > 0f ? Lighter(face, light) : Darker(face, -light);
        });
    }

    static Color Lighter(Color c, float t) => new(c.r + (1f - c.r) * t, c.g + (1f - c.g) * t, c.b + (1f - c.b) * t, c.a);
    static Color Darker(Color c, float t) => new(c.r * (1f - t), c.g * (1f - t), c.b * (1f - t), c.a);
}
