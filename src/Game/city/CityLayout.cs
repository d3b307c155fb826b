using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Stuntfield.Content.Layout;
using Stuntfield.Content.Props;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>The city's prepared prop layout: the prop clusters' records and the item chunks with their layout data
/// assets, as the layout tools make them from the authoring holders. Written under assets/city by the preparation
/// command and read back by the running game.</summary>
public sealed class CityLayout
{
    public const string Folder = "city", ClustersFile = "clusters.json", ParkingFile = "parking.json";

    public int seed { get; set; }
    public List<ClusterRecord> clusters { get; set; } = new();
    public List<ChunkRecord> chunks { get; set; } = new();
    /// <summary>The layout data assets; each chunk loads the entry of its <see cref="ChunkRecord.itemNumner"/>.</summary>
    [JsonIgnore] public List<ParkingData> parking { get; set; } = new();

    public sealed class PropRecord
    {
        public float[] pos { get; set; } = new float[3];
        public float[] rot { get; set; } = new float[3];
        public int poolIndex { get; set; }
    }

    public sealed class ClusterRecord
    {
        public string name { get; set; } = "";
        public float[] position { get; set; } = new float[3];
        public bool useRB { get; set; }
        public List<PropRecord> props { get; set; } = new();
    }

    public sealed class ChunkRecord
    {
        public string name { get; set; } = "";
        public float[] position { get; set; } = new float[3];
        public int objectType { get; set; }
        public bool iskinematic { get; set; }
        public bool isFreezeConstraints { get; set; }
        public int itemNumner { get; set; }
    }

    sealed class ItemRecord
    {
        public string objectName { get; set; } = "";
        public float[] pos { get; set; } = new float[3];
        public float[] rot { get; set; } = new float[3];
        public float[] scale { get; set; } = new float[3];
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    static float[] A(Vector3 v) => new[] { MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3) };
    static Vector3 V(float[] a) => a.Length >= 3 ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;
    public static Vector3 ToVector(float[] a) => V(a);

    /// <summary>Runs the layout tools on the authoring holders: each cluster's tool records its children, each
    /// chunk's tool fills a new layout data asset.</summary>
    public static CityLayout Prepare(CityMap map)
    {
        var layout = new CityLayout { seed = map.Seed };
        var holders = CityAuthoring.Build(map, out var root);
        foreach (var h in holders)
        {
            var p = h.Go.transform.position;
            if (h.IsChunk)
            {
                var asset = new ParkingData();
                var tool = h.Go.GetComponent<CreateLevelNew>()!;
                tool.item_list = asset;
                tool.SetChildsTransform();
                layout.chunks.Add(new ChunkRecord
                {
                    name = h.Spot.Name, position = A(p), objectType = (int)Objecttype.NonRigidBodyNear,
                    iskinematic = true, isFreezeConstraints = true, itemNumner = layout.parking.Count,
                });
                layout.parking.Add(asset);
            }
            else
            {
                h.Go.GetComponent<CreateLevel_>()!.SetChildsTransform();
                var cluster = new ClusterRecord { name = h.Spot.Name, position = A(p), useRB = false };
                foreach (var r in h.Go.GetComponent<RBhandler>()!.Childtransforms)
                    cluster.props.Add(new PropRecord { pos = A(r.objPos), rot = A(r.objRot), poolIndex = r.poolIndex });
                layout.clusters.Add(cluster);
            }
        }
        EngineObject.DestroyImmediate(root);
        return layout;
    }

    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ClustersFile), JsonSerializer.Serialize(this, Json));
        var items = parking.Select(a => a.itemList.Select(i => new ItemRecord { objectName = i.objectName, pos = A(i.pos), rot = A(i.rot), scale = A(i.scale_) }).ToList()).ToList();
        File.WriteAllText(Path.Combine(folder, ParkingFile), JsonSerializer.Serialize(items, Json));
    }

    /// <summary>The layout in <paramref name="folder"/>, or null when it is missing, unreadable or made for another seed.</summary>
    public static CityLayout? Read(string folder, int seed)
    {
        try
        {
            var clustersPath = Path.Combine(folder, ClustersFile);
            var parkingPath = Path.Combine(folder, ParkingFile);
            if (!File.Exists(clustersPath) || !File.Exists(parkingPath)) return null;
            var layout = JsonSerializer.Deserialize<CityLayout>(File.ReadAllText(clustersPath));
            if (layout == null || layout.seed != seed) return null;
            var items = JsonSerializer.Deserialize<List<List<ItemRecord>>>(File.ReadAllText(parkingPath)) ?? new();
            foreach (var asset in items)
                layout.parking.Add(new ParkingData { itemList = asset.Select(i => new ScriptableItem { objectName = i.objectName, pos = V(i.pos), rot = V(i.rot), scale_ = V(i.scale) }).ToList() });
            if (layout.chunks.Any(c => c.itemNumner < 0 || c.itemNumner >= layout.parking.Count)) return null;
            return layout;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.Log("City layout not read: " + e.Message);
            return null;
        }
    }

    /// <summary>Where the game finds the prepared layout.</summary>
    public static string InstalledFolder => Path.Combine(AppContext.BaseDirectory, "assets", Folder);

    /// <summary>The prepared layout for this map, or the same layout made now when the files are for another seed.</summary>
    public static CityLayout ForMap(CityMap map, out bool fromFiles)
    {
        var read = Read(InstalledFolder, map.Seed);
        fromFiles = read != null;
        return read ?? Prepare(map);
    }
}
