using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.FreeRoam;

/// <summary>The pictures of the missions, drawn by the game once per process: an objective icon per type (white on
/// clear, tinted by its image) and an offer thumbnail per type (the icon on a coloured card).</summary>
public static class MissionArt
{
    public static readonly Color DestructionTint = Color.FromBytes(240, 96, 56), TimeTint = Color.FromBytes(46, 134, 255),
        SpeedTint = Color.FromBytes(255, 176, 32), StuntTint = Color.FromBytes(170, 90, 255);

    static readonly Lazy<UiTexture>[] icons =
    {
        new(() => Draw(96, Burst)), new(() => Draw(96, Stopwatch)), new(() => Draw(96, Gauge)), new(() => Draw(96, Ring)),
    };
    static readonly Lazy<UiTexture> lockIcon = new(() => Draw(96, Padlock));

    /// <summary>The icon of a mission type (destruction, time trial, speed trap, stunt); null for an unused type.</summary>
    public static UiTexture? Icon(int type) => Slot(type) is int s ? icons[s].Value : null;
    public static UiTexture Lock => lockIcon.Value;
    public static Color Tint(int type) => Slot(type) switch { 0 => DestructionTint, 1 => TimeTint, 2 => SpeedTint, _ => StuntTint };

    static int? Slot(int type) => type switch
    {
        Missions.Destruction => 0, Missions.TimeTrial => 1, MissionCatalogue.SpeedTrapType => 2, Missions.StuntType => 3, _ => null,
    };

    /// <summary>Coverage 0..1 of a shape at a point of the unit square (y down).</summary>
    delegate float Shape(Vector2 p);

    static UiTexture Draw(int size, Shape shape)
    {
        var t = new UiTexture(size, size) { name = "Mission Icon" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Four samples a pixel keep the edges smooth.
                float a = 0f;
                for (int s = 0; s < 4; s++)
                    a += shape(new Vector2((x + 0.25f + 0.5f * (s & 1)) / size, (y + 0.25f + 0.5f * (s >> 1)) / size));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(a / 4f, 0f, 1f) * 255f)));
            }
        t.MarkChanged();
        return t;
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) <= r ? 1f : 0f;
    static float Annulus(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) <= w ? 1f : 0f;
    static float Rect(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 ? 1f : 0f;

    /// <summary>An explosion: a spiky star.</summary>
    static float Burst(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float ang = MathF.Atan2(d.Y, d.X);
        float r = 0.26f + 0.16f * MathF.Pow(MathF.Abs(MathF.Cos(ang * 4f)), 3f);
        return d.Length() <= r ? 1f : 0f;
    }

    static float Stopwatch(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.56f);
        float a = Annulus(p, c, 0.33f, 0.05f) + Rect(p, 0.44f, 0.08f, 0.56f, 0.2f) + Rect(p, 0.47f, 0.32f, 0.53f, 0.58f);
        var hand = p - c;
        if (hand.X >= 0f && hand.Y >= -0.02f && hand.Y <= 0.03f && hand.X <= 0.2f) a += 1f;
        return MathF.Min(1f, a);
    }

    static float Gauge(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.62f);
        var d = p - c;
        float a = d.Y <= 0.02f ? Annulus(p, c, 0.36f, 0.055f) : 0f;
        // The needle, pointing up and right.
        var dir = Vector2.Normalize(new Vector2(0.7f, -0.7f));
        float along = Vector2.Dot(d, dir), across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
        if (along >= 0f && along <= 0.32f && across <= 0.035f) a += 1f;
        a += Circle(p, c, 0.07f);
        return MathF.Min(1f, a);
    }

    static float Ring(Vector2 p)
    {
        float a = Annulus(p, new Vector2(0.5f, 0.45f), 0.3f, 0.07f);
        // A little arrow flying through it.
        a += Rect(p, 0.14f, 0.82f, 0.86f, 0.9f);
        return MathF.Min(1f, a);
    }

    static float Padlock(Vector2 p)
    {
        float shackle = p.Y <= 0.45f ? Annulus(p, new Vector2(0.5f, 0.42f), 0.2f, 0.05f) : 0f;
        float body = Rect(p, 0.24f, 0.45f, 0.76f, 0.86f);
        float hole = Circle(p, new Vector2(0.5f, 0.63f), 0.06f);
        return MathF.Min(1f, shackle + body) * (1f - hole);
    }
}
