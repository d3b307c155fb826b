/*
 * Lays out a straight drivable course in code and ends the level once a car reaches its finish.
 * Build takes an origin and a forward direction from the level's start, places the road, start
 * platform and finish along them under the given parent, and returns the spawn transforms and
 * centre-line points. The finish carries a PlaceholderFinish, which reacts to its trigger during
 * play and reports to the GameManager.
 */
using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Tracks;

namespace Stuntfield.LevelPlay;

/// <summary>A straight course with a start platform and a finish, used until the track builder is in.</summary>
public static class PlaceholderTrack
{
    public const float Length = 260f, FinishAt = 200f, Width = 14f;

    public sealed class Built
    {
        public List<Transform> spawns = new();
        public List<Vector3> centreLine = new();
    }

    public static Built Build(LevelData? level, Transform parent)
    {
        var built = new Built();
        // Without a level the course starts at (0, 2, 0) with heading 0.
        var origin = level?.Start.Position.ToVector3() ?? new Vector3(0f, 2f, 0f);
        var rot = VectorUtil.Euler(0f, level?.Start.Heading ?? 0f, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);

        var road = new Material("Road", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.RoadMarkings() };
        var roadGo = new GameObject("Road");
        roadGo.transform.SetParent(parent, false);
        // The mesh begins 20 behind the origin, so the road runs from -20 to 240 along fwd and
        // leaves 40 beyond the finish.
        roadGo.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Road(MeshBuilder.StraightLine(origin - fwd * 20f, fwd, Length, 8), Width, 1f, Color.white, Color.Hex("#9AA0A6"));
        roadGo.AddComponent<MeshRenderer>().sharedMaterial = road;
        var slab = new GameObject("Road Collider");
        slab.transform.SetParent(parent, false);
        // The box extends both ways from its centre, so 260 * 0.5 - 20 = 110 makes it cover the
        // mesh's -20 to 240. Lowering it by half its thickness puts its top at the origin's
        // height.
        slab.transform.SetPositionAndRotation(origin - Vector3.UnitY * 0.5f + fwd * (Length * 0.5f - 20f), rot);
        slab.AddComponent<BoxCollider>().size = new Vector3(Width, 1f, Length);

        var platform = new GameObject("Start Platform");
        platform.transform.SetParent(parent, false);
        platform.transform.SetPositionAndRotation(origin, rot);
        var sp = platform.AddComponent<StartPlatForm>();
        for (int i = 0; i < 16; i++)
        {
            var p = new GameObject("Spawn " + i);
            p.transform.SetParent(platform.transform, false);
            // All 16 spawns share this one point above the platform.
            p.transform.localPosition = new Vector3(0f, 0.6f, 0f);
            sp.carPositions.Add(p.transform);
        }
        built.spawns.AddRange(sp.carPositions);

        var finish = new GameObject("Finish");
        finish.transform.SetParent(parent, false);
        // Raised by half the trigger's height of 6, so it reaches from the road surface upwards.
        finish.transform.SetPositionAndRotation(origin + fwd * FinishAt + Vector3.UnitY * 3f, rot);
        var box = finish.AddComponent<BoxCollider>();
        box.size = new Vector3(Width, 6f, 2f);
        box.isTrigger = true;
        finish.AddComponent<PlaceholderFinish>();
        var arch = new Material("Finish Arch", MaterialKind.Lit, Color.Hex("#FFB020"));
        var archGo = new GameObject("Finish Arch");
        archGo.transform.SetParent(finish.transform, false);
        archGo.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(Width + 2f, 0.8f, 0.8f), center: new Vector3(0f, 3f, 0f));
        archGo.AddComponent<MeshRenderer>().sharedMaterial = arch;

        // The limit is 235, which gives 24 points from 0 to 230, starting at the origin and not at
        // the road's rear end.
        for (float d = 0f; d <= Length - 25f; d += 10f) built.centreLine.Add(origin + fwd * d);
        return built;
    }
}

/// <summary>The finish of the plain course: the car crossing it completes the level 2 seconds later.</summary>
public sealed class PlaceholderFinish : Behaviour
{
    public const float Delay = 2f;
    /// <summary>
    /// Stays set after the first crossing, so a car's further colliders or a second pass can't
    /// schedule another completion.
    /// </summary>
    bool fired;

    protected override void OnTriggerEnter(Collider other)
    {
        // The tag is read from the root, so a collider on a car's child object counts too.
        if (fired || !other.transform.root.gameObject.CompareTag("Car")) return;
        fired = true;
        Invoke(nameof(Complete), Delay);
        LevelSound.Play(LevelSound.Applause);
    }

    void Complete() => FindObjectOfType<GameManager>()?.LevelComplete();
}
