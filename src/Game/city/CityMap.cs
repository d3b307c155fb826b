using System.Numerics;

namespace Stuntfield.City;

public enum DistrictKind { Downtown, Harbour, StuntPark, Industrial, Park }

/// <summary>A rectangle on the ground plane, x and z in metres.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Vector3 Centre => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
    public GroundRect Shrink(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);
}

public sealed record District(string Name, DistrictKind Kind, GroundRect Bounds);

/// <summary>The ground between four roads; what stands on it follows its district and its use.</summary>
public enum BlockUse { Buildings, Plaza, Water, Green, Lot }

public sealed record CityBlock(int Column, int Row, GroundRect Bounds, DistrictKind District, BlockUse Use, int Seed);

/// <summary>A place on a road's right-hand lane, heading along the lane.</summary>
public readonly record struct RoadSpot(Vector3 Position, float Heading, DistrictKind District)
{
    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), 0f, MathF.Cos(Heading * MathF.PI / 180f));
}

/// <summary>A ramp of the stunt park: foot position, run direction (unit, ground plane), height of its lip and run length.</summary>
public sealed record StuntRamp(string Name, Vector3 Position, Vector3 Direction, float TopHeight, float Length, float Width)
{
    /// <summary>The middle of the lip, where a car leaves the ramp.</summary>
    public Vector3 Lip => Position + Direction * Length + Vector3.UnitY * TopHeight;
    public float Heading => MathF.Atan2(Direction.X, Direction.Z) * 180f / MathF.PI;
}

/// <summary>The other big stunt-park features, placed on the plaza.</summary>
public sealed record StuntFeature(string Name, Vector3 Position, float Heading, Vector3 Size);

/// <summary>A long straight run along one road, for speed traps: from start to end on the lane.</summary>
public readonly record struct Straight(Vector3 Start, Vector3 End, DistrictKind District)
{
    public float Length => Vector3.Distance(Start, End);
    public Vector3 Direction => Vector3.Normalize(End - Start);
}

/// <summary>A group of props standing together on a block's edge: breakable clusters for destruction missions and
/// parked-prop clusters streamed from the pools.</summary>
public sealed record PropCluster(string Name, Vector3 Centre, float Heading, DistrictKind District, int Seed);

/// <summary>The free-roam city as pure data: the same seed always gives the same map. Nothing here makes scene
/// objects; the city scene builds the world from it and the missions place their courses on its spots.</summary>
public sealed partial class CityMap
{
    /// <summary>Roads run every <see cref="BlockPitch"/> metres from −<see cref="HalfSize"/> to +<see cref="HalfSize"/>.</summary>
    public const float HalfSize = 800f, BlockPitch = 100f;
    /// <summary>Carriageway (two lanes, one each way), pavement on both sides.</summary>
    public const float LaneWidth = 4f, RoadWidth = 2f * LaneWidth, PavementWidth = 4f, Corridor = RoadWidth + 2f * PavementWidth;
    /// <summary>Lane centre from the road's centre line (right-hand traffic).</summary>
    public const float LaneOffset = LaneWidth * 0.5f;
    /// <summary>Height of the pavements and block ground above the road; the water surface and the basin floor.</summary>
    public const float KerbHeight = 0.15f, WaterLevel = -2.5f, BasinFloor = -7f;
    public const int Lines = (int)(2 * HalfSize / BlockPitch) + 1;

    public int Seed { get; }
    public List<District> Districts { get; } = new();
    public List<CityBlock> Blocks { get; } = new();
    public RoadGraph Roads { get; } = new();

    public Vector3 SpawnPosition { get; private set; }
    public float SpawnHeading { get; private set; }
    public List<RoadSpot> MissionZones { get; } = new();
    /// <summary>The mission zone nearest the spawn, behind it on the same lane (also the last of <see cref="MissionZones"/>).</summary>
    public RoadSpot? StarterZone { get; private set; }
    public List<Vector3> GiftBoxSlots { get; } = new();
    public List<Vector3> CrystalSpots { get; } = new();
    public List<StuntRamp> Ramps { get; } = new();
    public List<StuntFeature> StuntFeatures { get; } = new();
    public List<Straight> Straights { get; } = new();
    /// <summary>Where a car that fell into the harbour is put back (on the quay roads), heading along the lane.</summary>
    public List<RoadSpot> WaterRespawns { get; } = new();
    /// <summary>The open water: the sea beyond the quay and the dock basins.</summary>
    public List<GroundRect> Water { get; } = new();
    public List<PropCluster> BreakableClusters { get; } = new();
    public List<PropCluster> ParkedClusters { get; } = new();
    /// <summary>Closed loops along the roads for the computer-driven cars, as lane points.</summary>
    public List<List<Vector3>> TrafficLoops { get; } = new();
    /// <summary>The stunt park's open plaza (no roads through it).</summary>
    public GroundRect StuntPlaza { get; private set; }

    CityMap(int seed) => Seed = seed;

    public District DistrictAt(Vector3 p)
    {
        foreach (var d in Districts) if (d.Bounds.Contains(p)) return d;
        return Districts[0];
    }

    public DistrictKind KindAt(Vector3 p) => DistrictAt(p).Kind;

    public IEnumerable<District> DistrictsOf(DistrictKind kind) => Districts.Where(d => d.Kind == kind);

    public bool InWater(Vector3 p)
    {
        foreach (var w in Water) if (w.Contains(p)) return true;
        return false;
    }

    /// <summary>A path along the roads' right-hand lanes from near <paramref name="from"/> to near <paramref name="to"/>,
    /// as points a few metres apart that the follow-AI can drive; empty when no road joins them.</summary>
    public List<Vector3> PathAlongRoads(Vector3 from, Vector3 to) => Roads.LanePath(Roads.Nearest(from), Roads.Nearest(to), from, to);

    /// <summary>Road coordinate of grid line <paramref name="i"/> (0 … Lines − 1).</summary>
    public static float Line(int i) => -HalfSize + i * BlockPitch;
}
