using System.Numerics;
using Stuntfield.Content.Layout;
using Stuntfield.Content.Props;
using Stuntfield.Engine;
using Stuntfield.Engine.Pools;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    /// <summary>Seconds between the stunt park's falling crates.</summary>
    public const float CrateInterval = 2f;

    public PoolHandler poolHandler = null!;
    public PoolService poolService = null!;
    /// <summary>The item chunk that brings the stunt park's crate spawner in and out with the car.</summary>
    public PoolPrefabHandler crateDrop = null!;
    public const string CrateDropName = "Crate Drop";
    public readonly List<RBhandler> clusters = new();
    public readonly List<PoolPrefabHandler> chunks = new();
    /// <summary>True when the prop layout came from the prepared files under assets/city.</summary>
    public bool layoutFromFiles;

    sealed partial class Builder
    {
        /// <summary>The streamed props: the pool handler with the city's pool templates and its clusters, the item
        /// chunks of the yards over the name-addressed pool service, and the stunt park's crate drop.</summary>
        public void Props()
        {
            var layout = CityLayout.ForMap(map, out w.layoutFromFiles);
            // The city's own pool set, unbounded: a car park holds more parked cars than a level's pool allows.
            var set = AllPools.Create(PoolIndex.Count);
            set.transform.SetParent(w.props.transform, false);
            foreach (var pool in set.Pools_) pool.capacity = 0;
            var handlerGo = new GameObject("Pool Handler");
            handlerGo.transform.SetParent(w.props.transform, false);
            var handler = handlerGo.AddComponent<PoolHandler>();
            handler.objPrefabs_ = CityProps.ForPools();
            w.poolHandler = handler;
            foreach (var c in layout.clusters)
            {
                var go = new GameObject(c.name);
                go.transform.SetParent(handlerGo.transform, false);
                go.transform.position = CityLayout.ToVector(c.position);
                var cluster = go.AddComponent<RBhandler>();
                cluster.poolHandler_ = handler;
                cluster.useRB_ = c.useRB;
                foreach (var r in c.props)
                    cluster.Childtransforms.Add(new Childtransform { objPos = CityLayout.ToVector(r.pos), objRot = CityLayout.ToVector(r.rot), poolIndex = r.poolIndex });
                w.clusters.Add(cluster);
            }

            var serviceGo = new GameObject("Pool Service");
            serviceGo.transform.SetParent(w.props.transform, false);
            serviceGo.AddComponent<SpawnPool>().capacity = 0;
            var service = serviceGo.AddComponent<PoolService>();
            foreach (var (name, template) in CityProps.YardTemplates()) service.Register(name, template);
            w.poolService = service;
            foreach (var c in layout.chunks)
            {
                var go = new GameObject(c.name);
                go.transform.SetParent(w.props.transform, false);
                go.transform.position = CityLayout.ToVector(c.position);
                var loader = go.AddComponent<CreateInstance>();
                loader.itemsList = layout.parking;
                loader.itemNumner = c.itemNumner;
                loader.poolService_ = service;
                var chunk = go.AddComponent<PoolPrefabHandler>();
                chunk.objectType_ = (Objecttype)c.objectType;
                chunk.iskinematic = c.iskinematic;
                chunk.isFreezeConstraints = c.isFreezeConstraints;
                chunk.createInstance_ = loader;
                w.chunks.Add(chunk);
            }
            CrateDrop();
        }

        /// <summary>The stunt park's crate drop: an item chunk that creates the spawner from its resource template
        /// while the car is near, and destroys it when the car leaves.</summary>
        void CrateDrop()
        {
            var f = map.Feature("Crate Drop");
            var template = GameObject.CreateTemplate(CrateDropName);
            var spawner = template.AddComponent<CreateRandomObj>();
            var half = new Vector3(f.Size.X * 0.5f, 0f, f.Size.Z * 0.5f);
            spawner.pos_ = new[] { f.Position - half + Vector3.UnitY * 8f, f.Position + half + Vector3.UnitY * f.Size.Y };
            spawner.Obj_ = CityProps.FallingCrate();
            spawner.delay_ = CrateInterval;
            Resources.Register(CrateDropName, template);
            var go = new GameObject(CrateDropName + " Chunk");
            go.transform.SetParent(w.props.transform, false);
            go.transform.position = f.Position;
            var loader = go.AddComponent<CreateInstance>();
            loader.load_ByName.Add(CrateDropName);
            loader.poolService_ = w.poolService;
            var chunk = go.AddComponent<PoolPrefabHandler>();
            chunk.objectType_ = Objecttype.NonRigidBodyNear;
            chunk.createInstance_ = loader;
            w.crateDrop = chunk;
            // A landing pad under the drop, so the crates' spot is seen.
            var pad = new MeshData();
            MeshBuilder.AddBox(pad, new Vector3(f.Size.X, 0.05f, f.Size.Z), f.Position + Vector3.UnitY * 0.03f, Color.Hex("#F4A261"));
            Solid("Crate Drop Pad", pad, art.Vertex, false);
        }
    }
}
