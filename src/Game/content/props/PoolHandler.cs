using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Pools;
namespace Stuntfield.Content.Props;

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
