/*
 * Draws two HUD overlay pictures in code, a burst of streaks and a tinted frame. Each is computed
 * pixel by pixel on the first read of its property and then kept by its Lazy field, so later
 * readers share one texture and must not draw on it.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes;

/// <summary>Procedural pictures of the level HUD, made once per process (they are read-only).</summary>
public static class HudArt
{
    static readonly Lazy<UiTexture> speedLines = new(() => Streaks(320, 180, 0.55f, 41));
    static readonly Lazy<UiTexture> boostGlow = new(() => Vignette(256, 144, Color.FromBytes(90, 220, 255)));

    public static UiTexture SpeedLines => speedLines.Value;
    public static UiTexture BoostGlow => boostGlow.Value;

    /// <summary>Thin white streaks pointing at the centre, clear in the middle, strongest at the edges.</summary>
    static UiTexture Streaks(int w, int h, float strength, int seed)
    {
        var t = new UiTexture(w, h) { name = "Speed Lines" };
        var rays = new float[720];
        var rng = new Random(seed);
        // About 22% of the rays get a random strength and the rest stay at 0; the fixed seed
        // repeats the same pattern.
        for (int i = 0; i < rays.Length; i++) rays[i] = rng.NextDouble() < 0.22 ? (float)rng.NextDouble() : 0f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Maps the angle from -π..π to an index from 0 to 719; scaling by Length - 1 keeps
                // an angle of exactly π inside the array.
                int ray = (int)((MathF.Atan2(dy, dx) / (2f * MathF.PI) + 0.5f) * (rays.Length - 1));
                float edge = Math.Clamp((r - 0.55f) / 0.6f, 0f, 1f);
                float a = rays[ray] * edge * edge * strength;
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A soft coloured frame, clear in the middle.</summary>
    static UiTexture Vignette(int w, int h, Color tint)
    {
        var t = new UiTexture(w, h) { name = "Boost Glow" };
        var c = (Color32)tint;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // At the middle of the left edge r is 1, giving 0.4 / 0.7 * 0.5, about 0.29; the
                // corners reach the cap of 0.5.
                float a = Math.Clamp((r - 0.6f) / 0.7f, 0f, 1f) * 0.5f;
                t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(a * 255f)));
            }
        t.MarkChanged();
        return t;
    }
}
