using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

/// <summary>The scenery that makes a named set piece look like what the level calls it.</summary>
public static partial class TrackBuilder
{
    /// <summary>How far from the road's edge the buildings of a building drop stand: beside the jump, out of the way of
    /// the car and of the chase camera.</summary>
    const float DropBuildingClearance = 9f;

    static bool InSetPiece(Context ctx, int segment, string kind) =>
        ctx.Level.SetPieces.Any(piece => piece.Kind == kind && segment >= piece.Segment && segment < piece.Segment + piece.Segments);

    static void SetPieceScenery(Context ctx)
    {
        var holder = Child(ctx.Static, "Set Pieces", true);
        for (int i = 0; i < ctx.Level.Segments.Count; i++)
        {
            var segment = ctx.Level.Segments[i];
            if (segment.Kind == SegmentKind.Gap && segment.Drop >= LevelDesignRules.BuildingDropHeight && InSetPiece(ctx, i, SetPieceKinds.BuildingDrop))
                DropBuildings(ctx, holder, i);
        }
    }

    /// <summary>A drop between buildings: a block on each side of the take-off and a taller one on each side of the
    /// landing, so the car leaps from one rooftop level down between the next. Drawn only (no colliders), like all
    /// roadside scenery.</summary>
    static void DropBuildings(Context ctx, GameObject holder, int gapSegment)
    {
        var samples = ctx.Layout.Samples.Where(s => s.Segment == gapSegment).ToList();
        if (samples.Count == 0) return;
        var takeOff = samples[0];
        var landing = samples[^1];
        float floor = ctx.Level.Environment.GroundHeight - 1f;
        foreach (var (at, rise) in new[] { (takeOff, 5f), (landing, 16f) })
        {
            var right = Vector3.Normalize(new Vector3(at.Right.X, 0f, at.Right.Z) + new Vector3(1e-4f, 0f, 0f));
            var forward = Vector3.Normalize(new Vector3(at.Forward.X, 0f, at.Forward.Z) + new Vector3(0f, 0f, 1e-4f));
            float top = at.Position.Y + rise, height = MathF.Max(6f, top - floor);
            foreach (float side in new[] { -1f, 1f })
            {
                var foot = at.Position + right * (side * (at.Width / 2f + DropBuildingClearance + 7f));
                var centre = new Vector3(foot.X, floor + height / 2f, foot.Z);
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
                var block = Solid(holder, "Drop Building", MeshBuilder.Box(new Vector3(14f, height, 18f)), ctx.M.Towers, centre, rotation, true);
                block.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
                Solid(holder, "Drop Building Roof", MeshBuilder.Box(new Vector3(14.6f, 0.8f, 18.6f), Color.Hex("#2B2D42")), ctx.M.Vertex,
                    new Vector3(foot.X, floor + height + 0.4f, foot.Z), rotation, true);
            }
        }
    }
}
