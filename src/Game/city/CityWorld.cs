using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>The built city on the root object "City": holders for the merged scenery, the streamed props, the
/// traffic and the free-roam layer's objects, and the map it was built from.</summary>
public sealed partial class CityWorld : Behaviour
{
    public CityMap map = null!;
    /// <summary>Static scenery, merged per material into ground cells at build.</summary>
    public GameObject scenery = null!;
    /// <summary>Things that move or are streamed: pooled prop clusters, breakables, spawners.</summary>
    public GameObject props = null!;
    public GameObject traffic = null!;
    /// <summary>Empty holder the free-roam layer may fill (missions, rings, pick-ups).</summary>
    public GameObject freeRoam = null!;
    public readonly List<GameObject> trafficCars = new();
    /// <summary>The merged batches of small things, switched off beyond <see cref="CityDetailCulling.DetailDistance"/>.</summary>
    public readonly List<GameObject> details = new();
    /// <summary>The buildings, one mesh per material per ground cell (not merged further).</summary>
    public GameObject blocks = null!;
    /// <summary>Each ground cell near and far: its buildings' and ground's full meshes, and the one low-detail mesh
    /// drawn instead beyond <see cref="CityDetailCulling.BlockDistance"/> (the buildings as plain boxes, the ground
    /// untextured, all in their materials' tones).</summary>
    public readonly List<BlockCell> blockCells = new();
    /// <summary>Squares of <see cref="FarGroupCells"/> × <see cref="FarGroupCells"/> cells whose far meshes are also
    /// merged into one, drawn in place of theirs while every one of its cells is far.</summary>
    public readonly List<FarGroup> farGroups = new();

    public sealed class BlockCell
    {
        public int cx, cz;
        public Vector2 centre;
        public readonly List<GameObject> near = new();
        public GameObject? far;
        /// <summary>Whether the cell is drawn far (by its own far mesh or its group's) instead of in full.</summary>
        public bool showsFar { get; internal set; }
        /// <summary>In a far group: the group's culling switches its far mesh.</summary>
        internal bool grouped;
    }

    public sealed class FarGroup
    {
        /// <summary>The cells with far meshes in the group.</summary>
        public readonly List<BlockCell> cells = new();
        public GameObject mesh = null!;
    }

    /// <summary>The side of a far group, in cells: the far ring's many small meshes cost a draw each.</summary>
    public const int FarGroupCells = 2;

    public static CityWorld Build(CityMap map)
    {
        var root = new GameObject("City");
        var w = root.AddComponent<CityWorld>();
        w.map = map;
        w.scenery = Holder(root, "Scenery", true);
        w.props = Holder(root, "Props", false);
        w.traffic = Holder(root, "Traffic", false);
        w.freeRoam = Holder(root, "Free Roam", false);
        w.blocks = Holder(root, "Blocks", true);
        var art = new CityArt();
        var b = new Builder(w, art);
        b.Environment();
        b.Ground();
        b.Roads();
        b.Buildings();
        b.Streets();
        b.StuntPark();
        b.Props();
        b.FlushCells();
        var ground = new List<GameObject>();
        foreach (var batch in StaticBatcher.Combine(w.scenery, CellSize))
        {
            var mat = batch.GetComponent<MeshRenderer>()!.sharedMaterial;
            if (mat == art.Detail || mat == art.Glow) w.details.Add(batch);
            else ground.Add(batch);
        }
        b.FarCells(ground);
        root.AddComponent<CityDetailCulling>().world = w;
        b.Traffic();
        return w;
    }

    /// <summary>Merged scenery is cut into squares of this side, so the frustum and the draw distance drop whole
    /// blocks at a time.</summary>
    public const float CellSize = 100f;
    /// <summary>How far the main camera draws in the city, metres (the haze is full just before).</summary>
    public const float FarClip = 650f;

    static GameObject Holder(GameObject root, string name, bool isStatic)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.SetParent(root.transform, false);
        return go;
    }

    /// <summary>Builds one piece of the world after another into the holders.</summary>
    sealed partial class Builder
    {
        readonly CityWorld w;
        readonly CityArt art;
        readonly CityMap map;

        public Builder(CityWorld w, CityArt art)
        {
            this.w = w;
            this.art = art;
            map = w.map;
        }

        readonly Dictionary<(Material mat, int cx, int cz, bool shadows), MeshData> cells = new();
        readonly List<(Material mat, int cx, int cz, bool shadows)> cellOrder = new();
        /// <summary>Building meshes per material per cell, and each cell's far version.</summary>
        readonly Dictionary<(Material mat, int cx, int cz), MeshData> blockMeshes = new();
        readonly Dictionary<(int cx, int cz), MeshData> farMeshes = new();
        readonly List<(int cx, int cz)> blockOrder = new();

        static (int cx, int cz) CellOf(Vector3 at) => ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));

        /// <summary>The building mesh of one material in the cell holding <paramref name="at"/>.</summary>
        MeshData Block(Material mat, Vector3 at)
        {
            var (cx, cz) = CellOf(at);
            if (!blockMeshes.TryGetValue((mat, cx, cz), out var d)) blockMeshes[(mat, cx, cz)] = d = new MeshData();
            if (!farMeshes.ContainsKey((cx, cz))) { farMeshes[(cx, cz)] = new MeshData(); blockOrder.Add((cx, cz)); }
            return d;
        }

        /// <summary>The low-detail mesh of the cell holding <paramref name="at"/>: plain boxes in the buildings' tones.</summary>
        MeshData Far(Vector3 at)
        {
            Block(art.BuildingRoofs, at);
            return farMeshes[CellOf(at)];
        }

        /// <summary>The mesh of one material in the ground cell holding <paramref name="at"/>: geometry spread over the
        /// city is gathered per cell, so each merged batch covers one cell and the frustum and draw distance can
        /// drop it.</summary>
        MeshData Cell(Material mat, Vector3 at, bool shadows = true)
        {
            var key = (mat, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize), shadows);
            if (!cells.TryGetValue(key, out var d)) { cells[key] = d = new MeshData(); cellOrder.Add(key); }
            return d;
        }

        readonly Dictionary<(int cx, int cz), BlockCell> blockCellAt = new();

        BlockCell CellAt((int cx, int cz) key)
        {
            if (blockCellAt.TryGetValue(key, out var cell)) return cell;
            cell = blockCellAt[key] = new BlockCell { cx = key.cx, cz = key.cz, centre = new Vector2((key.cx + 0.5f) * CellSize, (key.cz + 0.5f) * CellSize) };
            if (!farMeshes.ContainsKey(key)) { farMeshes[key] = new MeshData(); blockOrder.Add(key); }
            return cell;
        }

        /// <summary>One static object per filled cell mesh; per cell, its buildings' meshes.</summary>
        public void FlushCells()
        {
            foreach (var key in cellOrder)
                if (cells[key].vertices.Count > 0) Solid($"{key.mat.name} {key.cx},{key.cz}", cells[key], key.mat, key.shadows);
            cells.Clear();
            cellOrder.Clear();
            foreach (var ((mat, cx, cz), data) in blockMeshes)
                if (data.vertices.Count > 0) CellAt((cx, cz)).near.Add(Solid($"{mat.name} {cx},{cz}", data, mat, parent: w.blocks.transform));
            blockMeshes.Clear();
        }

        readonly Dictionary<Material, Color> tones = new();

        /// <summary>Each cell's far mesh: its buildings' plain boxes and a copy of its merged ground in the ground
        /// materials' tones. A ground batch reaching well beyond its cell (the hills, the sea floor) stays as it is.</summary>
        public void FarCells(List<GameObject> ground)
        {
            foreach (var batch in ground)
            {
                var r = batch.GetComponent<MeshRenderer>()!;
                var mesh = batch.GetComponent<MeshFilter>()?.sharedMesh;
                var b = r.bounds;
                if (mesh == null || r.sharedMaterial is not { } mat || b.size.X > CellSize + 10f || b.size.Z > CellSize + 10f) continue;
                var key = CellOf(b.center);
                CellAt(key).near.Add(batch);
                if (!tones.TryGetValue(mat, out var tone)) tones[mat] = tone = CityArt.Tone(mat);
                farMeshes[key].Append(mesh, batch.transform.localToWorldMatrix, tone);
            }
            foreach (var key in blockOrder)
            {
                var cell = CellAt(key);
                if (farMeshes[key].vertices.Count > 0)
                {
                    // Beyond the shadow distance: it neither casts nor needs to.
                    cell.far = Solid($"Far Blocks {key.cx},{key.cz}", farMeshes[key], art.FarBlocks, shadows: false, parent: w.blocks.transform);
                    cell.far.SetActive(false);
                }
                w.blockCells.Add(cell);
            }
            FarGroups();
            farMeshes.Clear();
            blockOrder.Clear();
            blockCellAt.Clear();
        }

        /// <summary>The far groups: the far meshes of each square of cells merged once more (the same triangles).</summary>
        void FarGroups()
        {
            var groups = new Dictionary<(int gx, int gz), FarGroup>();
            var order = new List<FarGroup>();
            foreach (var cell in w.blockCells)
            {
                if (cell.far == null) continue;
                var key = ((int)MathF.Floor(cell.cx / (float)FarGroupCells), (int)MathF.Floor(cell.cz / (float)FarGroupCells));
                if (!groups.TryGetValue(key, out var g)) { groups[key] = g = new FarGroup(); order.Add(g); }
                g.cells.Add(cell);
            }
            foreach (var g in order)
            {
                if (g.cells.Count < 2) continue;
                var data = new MeshData();
                foreach (var c in g.cells) data.Append(c.far!.GetComponent<MeshFilter>()!.sharedMesh!, c.far.transform.localToWorldMatrix * w.blocks.transform.worldToLocalMatrix);
                var first = g.cells[0];
                g.mesh = Solid($"Far Group {first.cx},{first.cz}", data, art.FarBlocks, shadows: false, parent: w.blocks.transform);
                g.mesh.SetActive(false);
                foreach (var c in g.cells) c.grouped = true;
                w.farGroups.Add(g);
            }
        }

        /// <summary>A static mesh object under the scenery holder (merged later) or another holder.</summary>
        GameObject Solid(string name, MeshData data, Material mat, bool shadows = true, Transform? parent = null)
        {
            var go = new GameObject(name) { isStatic = true };
            go.transform.SetParent(parent ?? w.scenery.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = data.ToMesh(name);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = mat;
            r.shadowCastingMode = shadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
            return go;
        }

        /// <summary>A static box collider with its top face at <paramref name="top"/>.</summary>
        void Slab(string name, GroundRect rect, float top, float thickness, Transform? parent = null)
        {
            var go = new GameObject(name) { isStatic = true };
            go.transform.SetParent(parent ?? w.scenery.transform, false);
            go.transform.position = new Vector3(rect.Centre.X, top - thickness * 0.5f, rect.Centre.Z);
            go.AddComponent<BoxCollider>().size = new Vector3(rect.Width, thickness, rect.Depth);
        }

        void BoxCollider(string name, Vector3 centre, Vector3 size, float heading = 0f, Transform? parent = null)
        {
            var go = new GameObject(name) { isStatic = true };
            go.transform.SetParent(parent ?? w.scenery.transform, false);
            go.transform.SetPositionAndRotation(centre, VectorUtil.Euler(0f, heading, 0f));
            go.AddComponent<BoxCollider>().size = size;
        }

        public void Environment()
        {
            var sky = new Material(MaterialKind.Sky, "City Sky") { color = Color.Hex("#3C7FD9") };
            sky.SetColor("_HorizonColor", Color.Hex("#D6E9F8"));
            sky.SetColor("_GroundColor", Color.Hex("#6C7A89"));
            sky.SetFloat("_SunSize", 0.05f);
            RenderSettings.skybox = sky;
            RenderSettings.ambientLight = new Color(0.55f, 0.59f, 0.66f);
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.Hex("#CFE3F3");
            RenderSettings.fogStartDistance = 200f;
            RenderSettings.fogEndDistance = FarClip - 40f;
            // The city is drawn as far as the haze reaches, not the career camera's full range.
            if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } cam) cam.farClipPlane = FarClip;
            var sun = new GameObject("Directional light");
            sun.transform.SetParent(w.transform, false);
            sun.transform.rotation = VectorUtil.Euler(48f, -38f, 0f);
            var light = sun.AddComponent<Light>();
            light.type = LightType.Directional;
            light.color = new Color(1f, 0.95f, 0.86f);
            light.intensity = 0.95f;
            light.shadows = LightShadows.Soft;
            RenderSettings.sun = light;
        }
    }
}
