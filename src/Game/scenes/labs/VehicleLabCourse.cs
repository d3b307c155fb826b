using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Scenes.Labs;

/// <summary>Static test-track pieces for the vehicle lab and the vehicle tests: kicker ramps, loops, banked
/// curves, slalom cones, a water pool and a flat circuit whose centre line the follow AI drives.</summary>
public static partial class VehicleLabCourse
{
    /// <summary>Called for every solid piece so a scene can give it a look (the lab adds meshes).</summary>
    public delegate void PieceBuilt(GameObject piece, Vector3 size, PieceKind kind);

    public enum PieceKind { Asphalt, Ramp, Loop, Bank, Cone, Water, Kerb }

    static GameObject Piece(string name, Vector3 centre, Vector3 size, Quaternion rotation, PieceKind kind, PieceBuilt? look)
    {
        var g = new GameObject(name);
        g.transform.position = centre;
        g.transform.rotation = rotation;
        var box = g.AddComponent<BoxCollider>();
        box.size = size;
        if (kind == PieceKind.Water) box.isTrigger = true;
        look?.Invoke(g, size, kind);
        return g;
    }

    /// <summary>A kicker ramp starting at <paramref name="foot"/> and rising along the heading: six faces
    /// steepening in even steps to the final angle, each <paramref name="faceLength"/> long.</summary>
    /// <returns>The take-off edge (middle of the lip).</returns>
    public static Vector3 Ramp(Vector3 foot, float headingDeg, float finalAngle = 30f, float faceLength = 2f, float width = 6f, PieceBuilt? look = null)
    {
        var yaw = VectorUtil.Euler(0f, headingDeg, 0f);
        var p = foot;
        const float thick = 0.6f, faces = 6;
        for (int i = 0; i < faces; i++)
        {
            var rot = yaw * VectorUtil.Euler(-finalAngle * (i + 1) / faces, 0f, 0f);
            var fwd = VectorUtil.Rotate(rot, Vector3.UnitZ);
            var up = VectorUtil.Rotate(rot, Vector3.UnitY);
            var centre = p + fwd * (faceLength * 0.5f) - up * (thick * 0.5f);
            Piece("Ramp" + i, centre, new Vector3(width, thick, faceLength), rot, PieceKind.Ramp, look);
            p += fwd * faceLength;
        }
        return p;
    }

    /// <summary>A loop standing on the ground: entry at <paramref name="entry"/> heading +Z, exit shifted
    /// sideways by <paramref name="sideShift"/> so it clears the entry.</summary>
    public static void Loop(Vector3 entry, float radius = 8f, float sideShift = 5.5f, float width = 4.5f, int segments = 56, PieceBuilt? look = null)
    {
        const float thick = 0.4f;
        float seg = 2f * MathF.PI * radius / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float phi = (i + 0.5f) / segments * 2f * MathF.PI;
            var surface = entry + new Vector3(sideShift * phi / (2f * MathF.PI), radius - radius * MathF.Cos(phi), radius * MathF.Sin(phi));
            var normal = new Vector3(0f, MathF.Cos(phi), -MathF.Sin(phi));
            var tangent = new Vector3(0f, MathF.Sin(phi), MathF.Cos(phi));
            Piece("Loop" + i, surface - normal * (thick * 0.5f), new Vector3(width, thick, seg), VectorUtil.LookRotation(tangent, normal), PieceKind.Loop, look);
        }
    }

    /// <summary>Side offset of the loop's running surface at a point of the car, for steering through it.</summary>
    public static float LoopSideAt(Vector3 entry, float radius, float sideShift, Vector3 position)
    {
        float phi = MathF.Atan2(position.Z - entry.Z, radius - (position.Y - entry.Y));
        if (phi < 0f) phi += 2f * MathF.PI;
        return entry.X + sideShift * phi / (2f * MathF.PI);
    }

    /// <summary>A banked 180° curve of the given radius around <paramref name="centre"/>, banked by <paramref name="bankDeg"/>.</summary>
    public static void BankedCurve(Vector3 centre, float radius = 30f, float bankDeg = 25f, float width = 12f, int segments = 24, PieceBuilt? look = null)
    {
        float seg = MathF.PI * radius / segments * 1.06f;
        for (int i = 0; i < segments; i++)
        {
            float a = (i + 0.5f) / segments * MathF.PI;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            float rise = MathF.Sin(bankDeg * Mathf.Deg2Rad) * width * 0.5f;
            var rot = VectorUtil.LookRotation(tangent, Vector3.UnitY) * VectorUtil.Euler(0f, 0f, -bankDeg);
            Piece("Bank" + i, centre + outward * radius + Vector3.UnitY * (rise - 0.3f), new Vector3(width, 0.6f, seg), rot, PieceKind.Bank, look);
        }
    }

    /// <summary>A line of cones every <paramref name="spacing"/> metres along +Z from <paramref name="start"/>.</summary>
    public static void Slalom(Vector3 start, int count = 8, float spacing = 14f, PieceBuilt? look = null)
    {
        for (int i = 0; i < count; i++)
        {
            var g = new GameObject("Cone" + i);
            g.transform.position = start + new Vector3(0f, 0.4f, i * spacing);
            var rb = g.AddComponent<Rigidbody>();
            rb.mass = 4f;
            g.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.8f, 0.5f);
            look?.Invoke(g, new Vector3(0.5f, 0.8f, 0.5f), PieceKind.Cone);
        }
    }

    /// <summary>A shallow pool: a sunken floor with a water trigger over it.</summary>
    public static GameObject WaterPool(Vector3 centre, Vector2 size, PieceBuilt? look = null)
    {
        Piece("PoolFloor", centre + new Vector3(0f, -0.9f, 0f), new Vector3(size.X, 0.2f, size.Y), Quaternion.Identity, PieceKind.Asphalt, null);
        return Piece("Water", centre + new Vector3(0f, -0.4f, 0f), new Vector3(size.X, 0.8f, size.Y), Quaternion.Identity, PieceKind.Water, look);
    }

    /// <summary>Centre line of a rounded-rectangle circuit around <paramref name="centre"/>: two straights of
    /// <paramref name="straight"/> metres joined by half circles of <paramref name="turnRadius"/>, driven anticlockwise seen from above.</summary>
    public static List<Vector3> Circuit(Vector3 centre, float straight = 140f, float turnRadius = 32f, int pointsPerTurn = 16)
    {
        var pts = new List<Vector3>();
        float h = straight * 0.5f;
        // Right straight heading +Z at x = +R, then the far turn, the left straight heading −Z, the near turn.
        for (int i = 0; i <= 6; i++) pts.Add(centre + new Vector3(turnRadius, 0f, -h + straight * i / 6f));
        for (int i = 1; i < pointsPerTurn; i++)
        {
            float a = MathF.PI * i / pointsPerTurn;
            pts.Add(centre + new Vector3(turnRadius * MathF.Cos(a), 0f, h + turnRadius * MathF.Sin(a)));
        }
        for (int i = 0; i <= 6; i++) pts.Add(centre + new Vector3(-turnRadius, 0f, h - straight * i / 6f));
        for (int i = 1; i < pointsPerTurn; i++)
        {
            float a = MathF.PI + MathF.PI * i / pointsPerTurn;
            pts.Add(centre + new Vector3(turnRadius * MathF.Cos(a), 0f, -h + turnRadius * MathF.Sin(a)));
        }
        return pts;
    }
}
