using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tools.KivraServer;

/// <summary>Draws the promotion pictures of the sample apps list: a colour gradient with a simple emblem per game,
/// so each made-up game is recognisable on the promotion card.</summary>
public static class SamplePictures
{
    public enum Emblem { Ramp, Wave, Loop, Wheel }

    /// <summary>One picture per (game, variant); file names as the sample apps list links them.</summary>
    public static readonly (string file, Emblem emblem, Color bottom, Color top, Color mark)[] Pictures =
    {
        ("ramp-riot-1.png", Emblem.Ramp, new Color(0.85f, 0.3f, 0.1f), new Color(1f, 0.75f, 0.2f), Color.white),
        ("ramp-riot-2.png", Emblem.Ramp, new Color(0.2f, 0.2f, 0.3f), new Color(0.9f, 0.4f, 0.1f), new Color(1f, 0.85f, 0.3f)),
        ("harbour-drift-1.png", Emblem.Wave, new Color(0.05f, 0.2f, 0.45f), new Color(0.3f, 0.7f, 0.9f), Color.white),
        ("harbour-drift-2.png", Emblem.Wave, new Color(0.1f, 0.1f, 0.2f), new Color(0.2f, 0.5f, 0.6f), new Color(0.6f, 0.95f, 1f)),
        ("harbour-drift-3.png", Emblem.Wave, new Color(0.4f, 0.1f, 0.4f), new Color(0.2f, 0.6f, 0.8f), Color.white),
        ("sky-loop-rally-1.png", Emblem.Loop, new Color(0.25f, 0.55f, 0.95f), new Color(0.85f, 0.95f, 1f), new Color(0.95f, 0.2f, 0.25f)),
        ("sky-loop-rally-2.png", Emblem.Loop, new Color(0.1f, 0.15f, 0.4f), new Color(0.5f, 0.3f, 0.8f), new Color(1f, 0.9f, 0.2f)),
        ("mud-monsters-1.png", Emblem.Wheel, new Color(0.3f, 0.2f, 0.1f), new Color(0.6f, 0.5f, 0.25f), new Color(0.15f, 0.15f, 0.15f)),
    };

    public const int Size = 256;

    /// <summary>Writes every picture as PNG into <paramref name="folder"/> and returns their paths.</summary>
    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var p in Pictures)
        {
            var path = Path.Combine(folder, p.file);
            File.WriteAllBytes(path, Draw(p.emblem, p.bottom, p.top, p.mark).EncodeToPNG());
            written.Add(path);
        }
        return written;
    }

    public static Texture2D Draw(Emblem emblem, Color bottom, Color top, Color mark, int size = Size)
    {
        var t = new Texture2D(size, size) { name = emblem.ToString() };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var background = Color.Lerp(bottom, top, y / (float)(size - 1));
                // 2×2 supersampling keeps the emblem's edges smooth.
                float cover = 0f;
                for (int s = 0; s < 4; s++)
                {
                    var q = new Vector2((x + 0.25f + (s & 1) * 0.5f) / size * 2f - 1f, (y + 0.25f + (s >> 1) * 0.5f) / size * 2f - 1f);
                    if (Inside(emblem, q)) cover += 0.25f;
                }
                t.SetPixel(x, y, Color.Lerp(background, mark, cover));
            }
        t.Apply();
        return t;
    }

    /// <summary>Emblem shapes in −1..1 picture space, y up.</summary>
    static bool Inside(Emblem emblem, Vector2 p)
    {
        switch (emblem)
        {
            case Emblem.Ramp:
                // A launch ramp rising to the right, with a car-sized block flying above it.
                bool ramp = p.Y > -0.7f && p.Y < -0.7f + (p.X + 0.8f) * 0.6f && p.X < 0.3f;
                bool car = MathF.Abs(p.X - 0.5f) < 0.22f && MathF.Abs(p.Y - 0.35f) < 0.1f;
                bool wheels = Vector2.Distance(p, new(0.36f, 0.22f)) < 0.07f || Vector2.Distance(p, new(0.64f, 0.22f)) < 0.07f;
                return ramp || car || wheels;
            case Emblem.Wave:
                // Three swells of a harbour and a drift arc above them.
                float swell = -0.4f + 0.12f * MathF.Sin(p.X * 7f);
                bool water = p.Y < swell && p.Y > swell - 0.1f || p.Y < swell - 0.3f && p.Y > swell - 0.4f;
                float r = Vector2.Distance(p, new(0f, -0.1f));
                bool arc = r > 0.55f && r < 0.65f && p.Y > 0.05f;
                return water || arc;
            case Emblem.Loop:
            {
                float d = Vector2.Distance(p, new(0f, 0.1f));
                bool ring = d > 0.45f && d < 0.6f;
                bool road = p.Y < -0.55f && p.Y > -0.68f;
                return ring || road;
            }
            default:
            {
                // A big tyre with tread blocks and a hub.
                float d = p.Length();
                float angle = MathF.Atan2(p.Y, p.X);
                bool tread = d > 0.62f && d < 0.8f && MathF.Sin(angle * 12f) > -0.3f;
                bool tyre = d > 0.35f && d <= 0.62f;
                bool hub = d < 0.15f;
                return tread || tyre || hub;
            }
        }
    }
}
