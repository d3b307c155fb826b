using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Road slabs per segment (none over gaps), rails beside straights and turns, tunnel walls and roof,
    /// pillars down to the ground, and a take-off lip and landing apron at every gap.</summary>
    static void Road(Context ctx)
    {
        var layout = ctx.Layout;
        var segs = ctx.Level.Segments;
        var roads = Child(ctx.Static, "Road", true);
        var supports = Child(ctx.Static, "Supports", true);
        if (keepFineRoadBatches) ctx.FineRoads = Child(ctx.Root, "Fine Road", true);
        foreach (var span in layout.Spans)
        {
            if (span.Kind == SegmentKind.Gap) continue;
            var seg = segs[span.Segment];
            var line = Line(layout, span.FirstSample, span.LastSample);
            if (line.Count < 2) continue;
            Drawn(ctx, roads, $"Road {span.Segment} ({SegmentFields.FileName(span.Kind)})",
                merge => MeshBuilder.Road(line, seg.Width, RoadThickness, Color.white, Color.white, 0.05f, merge), ctx.M.Road, true,
                r => r.sharedMaterials = new[] { ctx.M.Road, ctx.M.RoadSide });
            if (span.Kind != SegmentKind.Loop) SegmentRails(ctx, roads, line, seg.Width, span.Segment);
            else LoopEdges(ctx, roads, line, seg.Width, span.Segment);
            if (span.Kind == SegmentKind.Tunnel) Tunnel(ctx, roads, line, seg.Width, span.Segment);
            if (span.Kind is not (SegmentKind.Loop or SegmentKind.Water)) Pillars(ctx, supports, line, span);
        }
        // The finish run-out: a flat pad beyond the gate where the car stops.
        var end = layout.FinishPose;
        float runout = ctx.Level.Finish.Runout;
        var pad = MeshBuilder.StraightLine(end.Position, end.Forward, runout, Math.Max(1, (int)(runout / 4f)));
        float w = segs[^1].Width;
        Drawn(ctx, roads, "Run-out", merge => MeshBuilder.Road(pad, w, RoadThickness, Color.white, Color.white, 0.05f, merge), ctx.M.Road, true,
            r => r.sharedMaterials = new[] { ctx.M.Road, ctx.M.RoadSide });
        Rails(ctx, roads, pad, w, segs.Count);
        var wall = Solid(roads, "Run-out Wall", MeshBuilder.Box(new Vector3(w + 2f * RailWidth, 2.4f, 1f), Color.Hex("#E63946")), ctx.M.Vertex,
            end.Position + end.Forward * (runout + 0.5f) + Vector3.UnitY * 1.2f, end.Rotation, true);
        wall.AddComponent<BoxCollider>().size = new Vector3(w + 2f * RailWidth, 2.4f, 1f);
        Pillars(ctx, supports, pad, null);
        // The road, its rails and light strips follow the whole course in long thin pieces: merged in wide cells
        // they cost a few draws instead of one per material per 40 m, for little the culling would have saved.
        var merged = StaticBatcher.Combine(roads, SceneryCell, batchParent: ctx.Static);
        StaticBatcher.Combine(supports, SceneryCell, batchParent: ctx.Static);
        if (ctx.FineRoads is { } fine)
        {
            StaticBatcher.Combine(fine, SceneryCell);
            fine.SetActive(false);
            lastRoadBatches = (merged, fine);
        }
    }

    /// <summary>Off (bench only): the road's pieces are drawn fine, a face per metre, as before their straight runs
    /// were merged.</summary>
    internal static bool mergeDrawnRoads = true;
    /// <summary>Bench only: the road's drawn pieces are also built fine, one face per metre as the colliders are, and
    /// batched under an inactive holder, so a run can draw either and compare.</summary>
    internal static bool keepFineRoadBatches;
    /// <summary>The merged road batches and the holder of the fine ones, of the last build with <see cref="keepFineRoadBatches"/>.</summary>
    internal static (List<GameObject> merged, GameObject fine)? lastRoadBatches;

    /// <summary>A static piece of the road drawn with its straight runs merged (the same surface in far fewer
    /// triangles) and, when <paramref name="collide"/>, a collider of the fine mesh, exactly as the car has always
    /// met it.</summary>
    static GameObject Drawn(Context ctx, GameObject parent, string name, Func<bool, Mesh> mesh, Material material, bool collide,
        Action<MeshRenderer>? dress = null)
    {
        var go = Solid(parent, name, mesh(mergeDrawnRoads), material, Vector3.Zero, Quaternion.Identity, true);
        dress?.Invoke(go.GetComponent<MeshRenderer>()!);
        if (collide || ctx.FineRoads != null)
        {
            var fine = mesh(false);
            if (collide) MeshCollide(go, fine);
            if (ctx.FineRoads != null)
            {
                var copy = Solid(ctx.FineRoads, name, fine, material, Vector3.Zero, Quaternion.Identity, true);
                dress?.Invoke(copy.GetComponent<MeshRenderer>()!);
            }
        }
        return go;
    }

    static CentreLine Line(TrackLayout layout, int first, int last)
    {
        var line = new CentreLine();
        var s = layout.Samples;
        for (int i = first; i <= last && i < s.Count; i++)
        {
            if (line.Count > 0 && Vector3.DistanceSquared(line.points[^1], s[i].Position) < 1e-4f) continue;
            line.Add(s[i].Position, s[i].Up);
        }
        return line;
    }

    /// <summary>Rails for one segment, left out beside a loop where the loop's ends pass over the neighbouring road.</summary>
    static void SegmentRails(Context ctx, GameObject parent, CentreLine line, float width, int segment)
    {
        var segs = ctx.Level.Segments;
        float cutLeftStart = 0f, cutLeftEnd = 0f, cutRightStart = 0f, cutRightEnd = 0f;
        if (segment + 1 < segs.Count && segs[segment + 1].Kind == SegmentKind.Loop)
        {
            float reach = 2f * (segs[segment + 1].Radius ?? 10f) + 6f;
            if ((segs[segment + 1].Side ?? 1) > 0) cutRightEnd = reach; else cutLeftEnd = reach;
        }
        if (segment > 0 && segs[segment - 1].Kind == SegmentKind.Loop)
        {
            float reach = 2f * (segs[segment - 1].Radius ?? 10f) + 6f;
            if ((segs[segment - 1].Side ?? 1) > 0) cutLeftStart = reach; else cutRightStart = reach;
        }
        Rail(ctx, parent, Trim(line, cutLeftStart, cutLeftEnd), width, segment, -1f);
        Rail(ctx, parent, Trim(line, cutRightStart, cutRightEnd), width, segment, 1f);
    }

    static CentreLine Trim(CentreLine line, float fromStart, float fromEnd)
    {
        if (fromStart <= 0f && fromEnd <= 0f) return line;
        float total = 0f;
        var along = new float[line.Count];
        for (int i = 1; i < line.Count; i++) along[i] = total += Vector3.Distance(line.points[i], line.points[i - 1]);
        var cut = new CentreLine();
        for (int i = 0; i < line.Count; i++)
            if (along[i] >= fromStart && along[i] <= total - fromEnd) cut.Add(line.points[i], line.ups[i]);
        return cut;
    }

    static void Rails(Context ctx, GameObject parent, CentreLine line, float width, int segment)
    {
        Rail(ctx, parent, line, width, segment, -1f);
        Rail(ctx, parent, line, width, segment, 1f);
    }

    /// <summary>Red and white rails on both edges; they keep a car on the road on the early levels' straights and
    /// turns without blocking the centre line.</summary>
    static void Rail(Context ctx, GameObject parent, CentreLine line, float width, int segment, float side)
    {
        if (line.Count < 2) return;
        float half = width / 2f;
        {
            float inner = side * half, outer = side * (half + RailWidth);
            var profile = new[]
            {
                new Vector2(MathF.Min(inner, outer), -0.1f), new Vector2(MathF.Min(inner, outer), RailHeight),
                new Vector2(MathF.Max(inner, outer), RailHeight), new Vector2(MathF.Max(inner, outer), -0.1f),
            };
            var world = ctx.World;
            var color = Color.Hex(segment % 2 == 0 ? world.RailA : world.RailB);
            Drawn(ctx, parent, $"Rail {segment} {(side < 0 ? "L" : "R")}", merge => MeshBuilder.Extrude(profile, line, color, mergeFlatRuns: merge), ctx.M.Vertex, true);
            if ((segment % 2 == 0 ? world.RailGlowA : world.RailGlowB) is { } glow)
            {
                // A light strip along the rail's top: the road's edges stay drawn at night.
                var strip = new[]
                {
                    new Vector2(MathF.Min(inner, outer) + 0.08f, RailHeight), new Vector2(MathF.Min(inner, outer) + 0.08f, RailHeight + 0.14f),
                    new Vector2(MathF.Max(inner, outer) - 0.08f, RailHeight + 0.14f), new Vector2(MathF.Max(inner, outer) - 0.08f, RailHeight),
                };
                Drawn(ctx, parent, $"Rail Light {segment} {(side < 0 ? "L" : "R")}", merge => MeshBuilder.Extrude(strip, line, Color.Hex(glow), mergeFlatRuns: merge),
                    ctx.M.Glow, false, r => r.shadowCastingMode = ShadowCastingMode.Off);
            }
        }
    }

    /// <summary>Light strips along both edges of a loop's road: upside down its surface faces away from the sun, and
    /// the strips keep its edges and the way round readable, most of all at night.</summary>
    static void LoopEdges(Context ctx, GameObject parent, CentreLine line, float width, int segment)
    {
        float half = width / 2f;
        var glow = Color.Hex(ctx.World.LoopGlow);
        foreach (float side in new[] { -1f, 1f })
        {
            float a = side * (half - 0.45f), b = side * (half - 0.05f);
            var profile = new[]
            {
                new Vector2(MathF.Min(a, b), 0.01f), new Vector2(MathF.Min(a, b), 0.06f), new Vector2(MathF.Max(a, b), 0.06f), new Vector2(MathF.Max(a, b), 0.01f),
            };
            var go = Solid(parent, $"Loop Edge {segment} {(side < 0 ? "L" : "R")}", MeshBuilder.Extrude(profile, line, glow), ctx.M.Glow,
                Vector3.Zero, Quaternion.Identity, true);
            go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
    }

    static void Tunnel(Context ctx, GameObject parent, CentreLine line, float width, int segment)
    {
        float half = width / 2f + RailWidth;
        var roof = new[]
        {
            new Vector2(-half - 0.8f, 0f), new Vector2(-half - 0.8f, TunnelHeight + 0.8f), new Vector2(half + 0.8f, TunnelHeight + 0.8f),
            new Vector2(half + 0.8f, 0f), new Vector2(half, 0f), new Vector2(half, TunnelHeight), new Vector2(-half, TunnelHeight), new Vector2(-half, 0f),
        };
        Drawn(ctx, parent, $"Tunnel {segment}", merge => MeshBuilder.Extrude(roof, line, Color.white, mergeFlatRuns: merge), ctx.M.Tunnel, true);
    }

    /// <summary>Pillars under the road every 24 m down to the ground (water or the void's floor).</summary>
    static void Pillars(Context ctx, GameObject parent, CentreLine line, TrackSpan? span)
    {
        if (ctx.World.Keel) { Keel(ctx, parent, line); return; }
        float ground = ctx.Level.Environment.GroundHeight - (ctx.Level.Environment.Ground == "water" ? 1f : 30f);
        float along = 12f;
        for (int i = 1; i < line.Count; i++)
        {
            along += Vector3.Distance(line.points[i], line.points[i - 1]);
            if (along < 24f) continue;
            along = 0f;
            var top = line.points[i] - Vector3.UnitY * RoadThickness;
            float h = top.Y - ground;
            if (h < 1f) continue;
            var mesh = MeshBuilder.Box(new Vector3(1.6f, h, 1.6f), Color.white);
            Solid(parent, "Pillar", mesh, ctx.M.Pillar, new Vector3(top.X, ground + h / 2f, top.Z), Quaternion.Identity, true);
        }
        _ = span;
    }

    /// <summary>Under a station's deck: a girder keel along the road instead of pillars down to a ground that
    /// orbit does not have, with a line of light along its underside.</summary>
    static void Keel(Context ctx, GameObject parent, CentreLine line)
    {
        if (line.Count < 2) return;
        var keel = new[]
        {
            new Vector2(-2.2f, -RoadThickness + 0.05f), new Vector2(-1.2f, -RoadThickness - 2.2f),
            new Vector2(1.2f, -RoadThickness - 2.2f), new Vector2(2.2f, -RoadThickness + 0.05f),
        };
        Drawn(ctx, parent, "Keel", merge => MeshBuilder.Extrude(keel, line, Color.Hex(ctx.World.Pillar), mergeFlatRuns: merge), ctx.M.Vertex, false);
        var lights = new[]
        {
            new Vector2(-0.5f, -RoadThickness - 2.45f), new Vector2(-0.5f, -RoadThickness - 2.15f),
            new Vector2(0.5f, -RoadThickness - 2.15f), new Vector2(0.5f, -RoadThickness - 2.45f),
        };
        Drawn(ctx, parent, "Keel Lights", merge => MeshBuilder.Extrude(lights, line, Color.Hex(ctx.World.LoopGlow), mergeFlatRuns: merge), ctx.M.Glow, false,
            r => r.shadowCastingMode = ShadowCastingMode.Off);
    }
}
