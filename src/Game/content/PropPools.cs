using System.Collections;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Pools;

namespace Stuntfield.Content;

/// <summary>The numbered prop pools of a level, in pool-index order (0 other, 1 Cone ... 6 Arrow).</summary>
public sealed class AllPools : Behaviour
{
    public const string TemplateName = "AllPools";
    public List<SpawnPool> Pools_ = new();

    /// <summary>A pool set with one pool per index, as a child of nothing; the level's pool handler makes it when
    /// the scene has none and the resources hold no template.</summary>
    public static AllPools Create(int count)
    {
        var go = new GameObject(TemplateName);
        var set = go.AddComponent<AllPools>();
        for (int i = 0; i < count; i++)
        {
            var p = new GameObject("Pool " + i);
            p.transform.SetParent(go.transform, false);
            set.Pools_.Add(p.AddComponent<SpawnPool>());
        }
        return set;
    }
}

/// <summary>The level's prop pooling: owns the pool set and the templates of each pool index; all prop clusters
/// are its children.</summary>
public sealed class PoolHandler : Behaviour
{
    public List<GameObject> objPrefabs_ = new();
    public AllPools? allPools_;
    public List<SpawnPool> Pools_ = new();
    public bool runUpdate_;

    protected override void Start()
    {
        allPools_ = FindObjectOfType<AllPools>();
        if (allPools_ == null)
        {
            if (Resources.Load<GameObject>(AllPools.TemplateName) is { } t)
            {
                var go = Instantiate(t);
                go.SetActive(true);
                allPools_ = go.GetComponent<AllPools>();
            }
            allPools_ ??= AllPools.Create(Math.Max(PoolIndex.Count, objPrefabs_.Count));
        }
        Pools_ = allPools_.Pools_;
        foreach (var cluster in GetComponentsInChildren<RBhandler>(true))
            if (cluster.poolHandler_ != null) cluster.Pools_ = cluster.poolHandler_.Pools_;
    }

    protected override void Update()
    {
        if (!runUpdate_) return;
        int held = Pools_.Count > 0 ? Pools_[0].transform.childCount : 0;
        Debug.Log("Child Count of Containers Pool : " + held);
        runUpdate_ = false;
    }

    public void DespawnAllPools()
    {
        foreach (var p in Pools_) p.DespawnAll();
        Debug.Log("-------------------------------Despawned All Pools:");
    }
}

/// <summary>One record of a prop cluster: what, where and how it is turned.</summary>
public sealed class Childtransform
{
    public GameObject? obj_;
    public Vector3 objPos;
    public Vector3 objRot;
    public Vector3 objScale = Vector3.One;
    public int poolIndex;
    public int randomValue;
}

/// <summary>Watches the player's car from the end of the first frame until it is found.</summary>
public abstract class CarWatcher : Behaviour
{
    public GameObject? car_;
    public float distance;
    public bool transformHandled;
    public bool canCheckDistance;

    protected override void Start() => StartCoroutine(FindCar());

    IEnumerator FindCar()
    {
        yield return new WaitForEndOfFrame();
        while (car_ == null)
        {
            car_ = GameObject.FindWithTag(TrackSignals.CarTag);
            if (car_ == null) yield return null;
        }
        canCheckDistance = true;
        OnCarFound();
    }

    protected virtual void OnCarFound() { }

    protected abstract float Radius { get; }
    protected abstract void Load();
    protected abstract void Unload();

    /// <summary>Loads once on entering the radius and unloads once on leaving it; at exactly the radius nothing changes.</summary>
    public void CheckDistance()
    {
        if (car_ == null || car_.IsDestroyed) return;
        distance = Vector3.Distance(transform.position, car_.transform.position);
        if (distance > Radius && transformHandled)
        {
            Unload();
            transformHandled = false;
        }
        else if (distance < Radius && !transformHandled)
        {
            Load();
            transformHandled = true;
        }
    }
}

/// <summary>A prop cluster whose props come from the numbered pools while the car is within its radius.</summary>
public sealed class RBhandler : CarWatcher
{
    public const float HighProp = 102f;
    public List<Childtransform> Childtransforms = new();
    public PoolHandler? poolHandler_;
    public List<SpawnPool> Pools_ = new();
    public bool useRB_;
    public float visibleRadius = 250f;

    protected override float Radius => visibleRadius = useRB_ ? 100f : 250f;

    public void InitPools()
    {
        if (poolHandler_ != null) Pools_ = poolHandler_.Pools_;
    }

    protected override void Update()
    {
        if (canCheckDistance) CheckDistance();
    }

    protected override void Load()
    {
        if (Pools_.Count == 0) InitPools();
        foreach (var r in Childtransforms)
        {
            var template = poolHandler_ != null && r.poolIndex < poolHandler_.objPrefabs_.Count ? poolHandler_.objPrefabs_[r.poolIndex] : null;
            r.obj_ = r.poolIndex < Pools_.Count ? Pools_[r.poolIndex].Spawn(template) : null;
            if (r.obj_ == null)
            {
                Debug.Log("No Object Availble To Pool , Object Empty");
                continue;
            }
            r.obj_.transform.position = r.objPos;
            if (r.poolIndex == 0 && r.obj_.transform.childCount > 0)
                r.obj_.transform.GetChild(r.obj_.transform.childCount - 1).gameObject.SetActive(r.obj_.transform.position.Y <= HighProp);
            r.obj_.transform.eulerAngles = r.objRot;
        }
    }

    protected override void Unload()
    {
        foreach (var r in Childtransforms)
        {
            if (r.poolIndex < Pools_.Count) Pools_[r.poolIndex].Despawn(r.obj_);
            r.obj_ = null;
        }
    }
}

public enum Objecttype { RigidBody = 0, NonRigidBodyFar = 1, NonRigidBodyNear = 2, NonRigidBodyBig = 3 }

/// <summary>One prop of a layout data asset.</summary>
public sealed class ScriptableItem
{
    public string objectName = "";
    public Vector3 pos;
    public Vector3 rot;
    public Vector3 scale_;
}

/// <summary>A layout data asset: the props of one item chunk, in order.</summary>
public sealed class ParkingData
{
    public List<ScriptableItem> itemList = new();
}

/// <summary>An item chunk whose props come from the name-addressed pool service while the car is near; checks
/// every quarter second.</summary>
public sealed class PoolPrefabHandler : CarWatcher
{
    public const float CheckInterval = 0.25f;
    public Objecttype objectType_;
    public float visibleRadius = 300f;
    public bool iskinematic;
    public bool isFreezeConstraints;
    public CreateInstance? createInstance_;

    public static float RadiusOf(Objecttype type) => type switch
    {
        Objecttype.RigidBody => 100f,
        Objecttype.NonRigidBodyFar => 300f,
        Objecttype.NonRigidBodyNear => 200f,
        Objecttype.NonRigidBodyBig => 400f,
        _ => 300f,
    };

    protected override float Radius => visibleRadius = RadiusOf(objectType_);

    protected override void OnCarFound() => InvokeRepeating(nameof(CheckDistance), CheckInterval, CheckInterval);

    protected override void Load()
    {
        createInstance_ ??= GetComponent<CreateInstance>();
        if (createInstance_ == null) return;
        createInstance_.InitItem();
        foreach (var (record, item) in createInstance_.LoadedRecords())
        {
            var rb = item.GetComponent<Rigidbody>();
            if (rb == null) { if (record.objectName == "CRACKER") Debug.Log("Cracker code is commented"); continue; }
            if (record.objectName == "Barrel" && iskinematic) rb.isKinematic = true;
            else if (record.objectName == "Sphere" && isFreezeConstraints)
                rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
            else if (record.objectName == "CRACKER") Debug.Log("Cracker code is commented");
        }
    }

    protected override void Unload()
    {
        if (createInstance_ == null) return;
        foreach (var (record, item) in createInstance_.LoadedRecords())
        {
            var rb = item.GetComponent<Rigidbody>();
            if (rb == null) continue;
            if (record.objectName == "Barrel") rb.isKinematic = false;
            else if (record.objectName == "Sphere" && isFreezeConstraints) rb.constraints = RigidbodyConstraints.None;
        }
        createInstance_.Disable_();
    }
}

/// <summary>The loader of an item chunk: pooled props from a layout data asset plus plain instances of named templates.</summary>
public sealed class CreateInstance : Behaviour
{
    public int itemNumner;
    public List<ParkingData> itemsList = new();
    public List<string> load_ByName = new();
    public List<GameObject> items_loaded = new();
    public List<GameObject> items_Instantiated = new();
    public float floorDifference = 6.5992f;
    public PoolService? poolService_;

    PoolService? Service => poolService_ != null && !poolService_.IsDestroyed ? poolService_ : poolService_ = FindObjectOfType<PoolService>();

    public void InitItem()
    {
        foreach (var name in load_ByName)
        {
            if (Resources.Load<GameObject>(name) is not { } t) continue;
            var go = Instantiate(t, transform.position, transform.rotation, transform);
            go.SetActive(true);
            items_Instantiated.Add(go);
        }
        if (itemNumner < 0 || itemNumner >= itemsList.Count) return;
        var service = Service;
        if (service == null) { Debug.Log("Pool service not found"); return; }
        foreach (var item in itemsList[itemNumner].itemList)
            if (service.Spawn(item.objectName, item.pos, item.rot, item.scale_) is { } go) items_loaded.Add(go);
    }

    /// <summary>The loaded props with the records they came from, matched by position.</summary>
    public IEnumerable<(ScriptableItem record, GameObject item)> LoadedRecords()
    {
        if (itemNumner < 0 || itemNumner >= itemsList.Count) yield break;
        foreach (var record in itemsList[itemNumner].itemList)
            foreach (var item in items_loaded)
                if (!item.IsDestroyed && Vector3.DistanceSquared(item.transform.position, record.pos) < 1e-6f && item.name == record.objectName)
                {
                    yield return (record, item);
                    break;
                }
    }

    protected override void OnDisable() => Disable_();

    public void Disable_()
    {
        var service = Service;
        if (items_loaded.Count > 0 && service == null)
        {
            Debug.Log("Pool service not found");
            return;
        }
        while (items_loaded.Count > 0)
        {
            service!.Despawn(items_loaded[0]);
            items_loaded.RemoveAt(0);
        }
        if (items_Instantiated.Count > 0 && gameObject.activeInHierarchy) StartCoroutine(CleanUp());
    }

    IEnumerator CleanUp()
    {
        yield return new WaitForEndOfFrame();
        while (items_Instantiated.Count > 0)
        {
            Destroy(items_Instantiated[0]);
            items_Instantiated.RemoveAt(0);
            yield return null;
        }
    }

    public void MoveItemsToFloor(float dir)
    {
        foreach (var item in items_loaded) item.transform.position += new Vector3(0f, floorDifference * dir, 0f);
    }
}

/// <summary>The pool index of a prop from its object name, compared whole and case-sensitively.</summary>
public static class PoolIndex
{
    public const int Count = 7;
    public static readonly string[] Names = { "", "Cone", "Barrel", "Barrier", "RoadBlock", "Wheel", "Arrow" };

    public static int Of(string name) => name switch
    {
        "Cone" => 1,
        "Barrel" => 2,
        "Barrier" => 3,
        "RoadBlock" => 4,
        "Wheel" => 5,
        "Arrow" => 6,
        _ => 0,
    };
}

/// <summary>The layout tool of a prop cluster: turns hand-placed children into the cluster's pooled records.</summary>
public sealed class CreateLevel_ : Behaviour
{
    public int poolIndex;
    public RBhandler? rbhandler_;

    public int SetPoolIndex(string objName) => poolIndex = PoolIndex.Of(objName);

    /// <summary>One record per child (position, Euler rotation, pool index of its name); each child is hidden.</summary>
    public void SetChildsTransform()
    {
        var target = rbhandler_ ?? GetComponent<RBhandler>();
        if (target == null) return;
        target.Childtransforms.Clear();
        foreach (var child in transform.Children)
        {
            target.Childtransforms.Add(new Childtransform
            {
                objPos = child.position,
                objRot = child.eulerAngles,
                poolIndex = SetPoolIndex(child.gameObject.name),
            });
            child.gameObject.SetActive(false);
        }
    }
}
