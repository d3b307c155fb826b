using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Least distance on the ground plane between the road's edge and the rim of an island.</summary>
    public const float SceneryClearance = 10f;

    /// <summary>Decoration: islands with trees and rocks around the track (floating ones over the void), all static
    /// and merged by the batcher. Nothing is placed within reach of the road.</summary>
    static void Scenery(Context ctx)
    {
        var layout = ctx.Layout;
        var env = ctx.Level.Environment;
        bool water = env.Ground == "water";
        var rnd = ctx.Random;
        var holder = Child(ctx.Static, "Scenery", true);
        var samples = layout.Samples;
        int islands = Math.Clamp(samples.Count / 60, 6, 30);
        for (int i = 0; i < islands; i++)
        {
            var s = samples[rnd.Next(samples.Count)];
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            float away = s.Width / 2f + 28f + (float)rnd.NextDouble() * 70f;
            var flatRight = Vector3.Normalize(new Vector3(s.Right.X, 0f, s.Right.Z) + new Vector3(1e-4f, 0f, 0f));
            var at = s.Position + flatRight * (side * away);
            float radius = 8f + (float)rnd.NextDouble() * 12f;
            // Clear by the island's own radius too: a wide one once reached under loops and lower stretches of road.
            if (TooCloseToRoad(layout, at, radius * (water ? 1.1f : 1.05f) + SceneryClearance)) continue;
            float top = water ? env.GroundHeight + 0.8f : s.Position.Y - 6f - (float)rnd.NextDouble() * 20f;
            Island(ctx, holder, new Vector3(at.X, top, at.Z), radius, water, rnd);
        }
    }

    static bool TooCloseToRoad(TrackLayout layout, Vector3 p, float clearance)
    {
        foreach (var s in layout.Samples)
        {
            var d = s.Position - p; d.Y = 0f;
            if (d.LengthSquared() < (clearance + s.Width / 2f) * (clearance + s.Width / 2f)) return true;
        }
        var q = layout.StartPlatform.Position - p; q.Y = 0f;
        return q.Length() < clearance + 20f;
    }

    static void Island(Context ctx, GameObject holder, Vector3 top, float radius, bool water, Random rnd)
    {
        var m = ctx.M;
        float depth = water ? 4f : radius * 0.9f;
        var d = new MeshData();
        MeshBuilder.AddCylinder(d, radius, radius * 1.05f, 1.2f, 10, new Vector3(0f, -0.6f, 0f), Color.Hex(ctx.Level.Environment.Theme == "night" ? "#3A5A40" : "#80B918"));
        MeshBuilder.AddCylinder(d, water ? radius * 1.1f : radius * 0.25f, radius, depth, 10, new Vector3(0f, -1.2f - depth / 2f, 0f), Color.Hex("#9C6644"));
        Solid(holder, "Island", d.ToMesh("Island"), m.Vertex, top, VectorUtil.Euler(0f, (float)rnd.NextDouble() * 360f, 0f), true);
        int trees = 2 + rnd.Next(5);
        for (int t = 0; t < trees; t++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, r = (float)rnd.NextDouble() * radius * 0.75f;
            var at = top + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float h = 3f + (float)rnd.NextDouble() * 4f;
            var tree = new MeshData();
            MeshBuilder.AddCylinder(tree, 0.35f, 0.25f, h * 0.45f, 6, new Vector3(0f, h * 0.22f, 0f), Color.Hex("#7F5539"));
            MeshBuilder.AddCylinder(tree, h * 0.32f, 0f, h * 0.75f, 7, new Vector3(0f, h * 0.8f, 0f), Color.Hex(rnd.Next(2) == 0 ? "#55A630" : "#2B9348"));
            Solid(holder, "Tree", tree.ToMesh("Tree"), m.Vertex, at, Quaternion.Identity, true);
        }
        if (rnd.Next(2) == 0)
        {
            var rock = MeshBuilder.Sphere(1.2f + (float)rnd.NextDouble() * 1.5f, 6, 4, Color.Hex("#8E9AAF"));
            Solid(holder, "Rock", rock, m.Vertex, top + new Vector3(radius * 0.4f, 0.3f, -radius * 0.3f), VectorUtil.Euler(0f, 30f, 12f), true);
        }
    }

    /// <summary>Grandstands with a crowd on both sides of the finish gate, set back behind the rails.</summary>
    static void Stands(Context ctx, Pose end, float width)
    {
        var rnd = new Random(ctx.Level.Number);
        var crowdColours = new[] { "#E63946", "#F1FAEE", "#FFD166", "#118AB2", "#06D6A0", "#EF476F" };
        foreach (float side in new[] { -1f, 1f })
        {
            var d = new MeshData();
            for (int step = 0; step < 4; step++)
                MeshBuilder.AddBox(d, new Vector3(3f, 1f + step * 1f, 14f), new Vector3(side * (1.5f + step * 3f), (1f + step) / 2f, 0f), Color.Hex("#457B9D"));
            for (int step = 0; step < 4; step++)
                for (int k = 0; k < 12; k++)
                    MeshBuilder.AddBox(d, new Vector3(0.5f, 0.8f, 0.5f), new Vector3(side * (1.5f + step * 3f) + (float)(rnd.NextDouble() - 0.5), 1f + step + 0.4f, -6f + k * 1.1f),
                        Color.Hex(crowdColours[rnd.Next(crowdColours.Length)]));
            var origin = end.Position - end.Forward * 6f + end.Right * (side * (width / 2f + 3f)) - end.Up * 0.4f;
            Solid(ctx.Static, "Stand", d.ToMesh("Stand"), ctx.M.Vertex, origin, end.Rotation, true);
        }
    }
}
