/*
 * Builds the HUD's round map and the camera that feeds it. MinimapPanel first calls MinimapCamera,
 * which hangs a downward-looking camera over the start and gives it a render texture; the panel
 * then shows that texture in a circular RawImage between backdrop and frame. The Minimap component
 * ties the halves together, holding the camera in view and the panel in display. MinimapArt paints
 * the ring and the car arrow texel by texel, on first use.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;

namespace Stuntfield.Scenes;

public static partial class CareerLevelScene
{
    /// <summary>The layer of interface objects, which the map never shows.</summary>
    const int UiLayer = 5;
    const float MapSide = 220f, MapInset = 10f;
    /// <summary>Height above the start platform and field of view: about 80 m of track across the map.</summary>
    const float MapHeight = 110f, MapFov = 40f;
    const int MapPixels = 256;

    /// <summary>The round map in the HUD's top-left corner and the camera above the car that draws it.</summary>
    internal static void MinimapPanel(UiNode hud, Refs r)
    {
        // The camera has to exist before the panel is built, because the content below reads
        // map.view and its target texture.
        var map = MinimapCamera(r);
        float inner = MapSide - 2f * MapInset;
        hud.Box("Minimap", UiAnchor.TopLeft, new Vector2(MapSide, MapSide), new Vector2(24, -124), content: n => n
                .Image("Shadow", UiAnchor.Center, new Vector2(MapSide + 10f, MapSide + 10f), new Vector2(0f, -6f), new Color(0f, 0f, 0f, 0.32f), UiTexture.Circle(128),
                    with: i => i.raycastTarget = false)
                .Image("Backdrop", UiAnchor.Center, new Vector2(MapSide, MapSide), null, new Color(0.03f, 0.05f, 0.11f, 0.8f), UiTexture.Circle(128),
                    with: i => i.raycastTarget = false)
                .Do(x =>
                {
                    var raw = x.Child("Map", UiAnchor.Center, new Vector2(inner, inner)).gameObject.AddComponent<RawImage>();
                    raw.texture = map.view!.targetTexture;
                    // A corner radius of half the side, 100 for the 200-unit square, turns the
                    // square picture into a circle.
                    raw.cornerRadius = inner * 0.5f;
                    raw.raycastTarget = false;
                })
                .Image("Frame", UiAnchor.Center, new Vector2(MapSide, MapSide), null, Color.white, MinimapArt.Frame, with: i => i.raycastTarget = false)
                .Image("Car Marker", UiAnchor.Center, new Vector2(30, 34), null, Ui.Theme.primary, MinimapArt.Marker, with: i => i.raycastTarget = false),
            with: n => { r.hud.miniMap = n.gameObject; map.display = n.gameObject; });
    }

    static Minimap MinimapCamera(Refs r)
    {
        var spawns = r.manager?.spawnpositions;
        // An explicit map start wins, then the first spawn position; with neither, or with no
        // manager, the camera hangs over the world origin.
        var start = r.mapStart ?? (spawns is { Count: > 0 } ? spawns[0].position : Vector3.Zero);
        var go = new GameObject("Minimap Camera");
        go.transform.position = start + new Vector3(0f, MapHeight, 0f);
        go.transform.rotation = VectorUtil.Euler(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = MapFov;
        cam.nearClipPlane = 1f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.07f, 0.1f, 0.2f);
        cam.cullingMask = ~(1 << UiLayer);
        cam.depth = -1f;
        cam.targetTexture = new RenderTexture(MapPixels, MapPixels, 16);
        var map = go.AddComponent<Minimap>();
        map.view = cam;
        return map;
    }

    /// <summary>The map's frame ring and car arrow, made once per process (read-only).</summary>
    static class MinimapArt
    {
        /// <summary>
        /// Converts the thickness from interface units to texels: 9 / 220 × 256 is about 10.5,
        /// which shows as 9 units once the texture is drawn at MapSide.
        /// </summary>
        static readonly Lazy<UiTexture> frame = new(() => Ring(256, 9f / MapSide * 256f));
        static readonly Lazy<UiTexture> marker = new(() => Arrow(60, 68));

        public static UiTexture Frame => frame.Value;
        public static UiTexture Marker => marker.Value;

        /// <summary>A light ring at the edge with a soft dark rim inside it that sets the map back.</summary>
        static UiTexture Ring(int size, float thickness)
        {
            var t = new UiTexture(size, size) { name = "Minimap Frame" };
            float r = size * 0.5f, inner = r - thickness;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                    float ring = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - inner + 1f, 0f, 1f);
                    // The rim fades inwards over 6% of the size, 15.36 texels at 256, with a
                    // squared falloff: halfway in it is 0.5² × 0.55, about 0.14.
                    float rim = d < inner ? MathF.Pow(Math.Clamp(1f - (inner - d) / (size * 0.06f), 0f, 1f), 2f) * 0.55f : 0f;
                    // Ring over rim: white where the ring is, black fading inwards elsewhere.
                    float a = ring + rim * (1f - ring);
                    // Grey is the ring's share of the combined alpha, so alpha blending does not
                    // darken the ring a second time. With ring 0.5 and rim 0.5, a is 0.75 and v
                    // about 170. Testing a avoids 0 / 0 where nothing is drawn.
                    byte v = (byte)(255f * (a > 0f ? ring / a : 0f));
                    t.SetPixel(x, y, new Color32(v, v, v, (byte)(Math.Clamp(a, 0f, 1f) * 255f)));
                }
            t.MarkChanged();
            return t;
        }

        /// <summary>An arrowhead pointing up with a notched tail and a dark outline, tinted by its image.</summary>
        static UiTexture Arrow(int w, int h)
        {
            var t = new UiTexture(w, h) { name = "Car Marker" };
            var shape = new[] { new Vector2(0.5f, 0.06f), new Vector2(0.9f, 0.92f), new Vector2(0.5f, 0.72f), new Vector2(0.1f, 0.92f) };
            for (int i = 0; i < shape.Length; i++) shape[i] *= new Vector2(w, h);
            const float outline = 4f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float sd = SignedDistance(p, shape);
                    // body covers the shape and edge reaches 4 texels beyond it, so a texel at sd
                    // = 2 gets body 0 and edge 1: opaque black. A tint colours the white body and
                    // leaves the black outline black.
                    float body = Math.Clamp(0.5f - sd, 0f, 1f);
                    float edge = Math.Clamp(outline + 0.5f - sd, 0f, 1f);
                    byte v = (byte)(255f * body);
                    t.SetPixel(x, y, new Color32(v, v, v, (byte)(edge * 255f)));
                }
            t.MarkChanged();
            return t;
        }

        /// <summary>Distance to a polygon's outline, negative inside.</summary>
        static float SignedDistance(Vector2 p, Vector2[] poly)
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            {
                Vector2 a = poly[j], b = poly[i], ab = b - a;
                // k is the nearest point's position along the edge, held to 0..1 so it stays
                // between the two corners. Neighbouring corners must differ, since the edge's
                // squared length is the divisor.
                float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * k));
                // Even-odd test: a ray to the right flips inside at each edge it crosses.
                // Comparing Y first rules out horizontal edges before the division by b.Y - a.Y.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
            }
            return inside ? -best : best;
        }
    }
}
