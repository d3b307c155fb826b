/*
 * Scales the course's X and Z extent once in Start, then paints the line into a square texture.
 * ToMap holds that scaling for both the painting and the marker, so min, scale and offset must be
 * set before either uses it. With fewer than two points the map and marker are hidden and scale
 * stays 0, which also stops Update.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Tracks;

namespace Stuntfield.LevelPlay;

/// <summary>The minimap's picture: the course from above, north up, the start green and the finish red, with a
/// marker that follows the car. Drawn once; only the marker moves.</summary>
public sealed class TrackMap : Behaviour
{
    public const int Size = 200;
    const float Margin = 14f;

    public Image? map;
    public RectTransform? marker;
    /// <summary>The course's centre line; taken from the level's track when left empty.</summary>
    public IReadOnlyList<Vector3>? line;
    Vector2 min, offset;
    float scale;
    Transform? car;

    protected override void Start()
    {
        line ??= FindObjectOfType<TrackPacer>()?.track?.centerLine;
        if (map == null || line == null || line.Count < 2)
        {
            if (map != null) map.enabled = false;
            if (marker != null) marker.gameObject.SetActive(false);
            return;
        }
        min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in line) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        // The floor of 1 keeps the division below finite when the points coincide.
        var extent = Vector2.Max(max - min, new Vector2(1f));
        // The longer side sets one scale for both axes: a 344 by 100 course gets 172 / 344 = 0.5,
        // and offset (14, 75) centres it.
        scale = (Size - 2f * Margin) / MathF.Max(extent.X, extent.Y);
        offset = (new Vector2(Size) - extent * scale) / 2f;
        map.sprite = Draw();
    }

    /// <summary>Map pixel of a world position (origin bottom-left).</summary>
    public Vector2 ToMap(Vector3 world) => offset + (new Vector2(world.X, world.Z) - min) * scale;

    UiTexture Draw()
    {
        var t = new UiTexture(Size, Size) { name = "Track Map" };
        var outline = new Color32(20, 24, 38, 220);
        var road = new Color32(240, 243, 247, 255);
        // The wider dark line goes first, so the road drawn over it keeps a 3-pixel edge.
        Polyline(t, 5, outline);
        Polyline(t, 2, road);
        Dot(t, ToMap(line![0]), 5, new Color32(46, 204, 113, 255));
        Dot(t, ToMap(line[^1]), 5, new Color32(230, 57, 70, 255));
        t.MarkChanged();
        return t;
    }

    void Polyline(UiTexture t, int radius, Color32 c)
    {
        for (int i = 1; i < line!.Count; i++)
        {
            Vector2 a = ToMap(line[i - 1]), b = ToMap(line[i]);
            // About one dot per pixel leaves no gaps; at least one step avoids dividing by zero.
            int steps = Math.Max(1, (int)Vector2.Distance(a, b));
            for (int s = 0; s <= steps; s++) Dot(t, Vector2.Lerp(a, b, s / (float)steps), radius, c);
        }
    }

    static void Dot(UiTexture t, Vector2 at, int radius, Color32 c)
    {
        for (int y = -radius; y <= radius; y++)
            for (int x = -radius; x <= radius; x++)
            {
                if (x * x + y * y > radius * radius) continue;
                int px = (int)at.X + x, py = (int)at.Y + y;
                // Map y counts up from the bottom but rows count down, so y 0 lands in row 199.
                if (px >= 0 && py >= 0 && px < t.width && py < t.height) t.SetPixel(px, t.height - 1 - py, c);
            }
    }

    protected override void Update()
    {
        if (marker == null || scale <= 0f) return;
        car ??= GameObject.FindWithTag("Car")?.transform;
        if (car == null) return;
        // Measured from the map's middle: pixel (100, 100) becomes (0, 0).
        marker.anchoredPosition = ToMap(car.position) - new Vector2(Size / 2f);
    }
}
