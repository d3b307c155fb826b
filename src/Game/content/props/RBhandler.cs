/*
 * Fills a cluster with pooled props when the car comes near and returns them when it goes. Load
 * spawns one object per Childtransform record from the pool its poolIndex names and keeps it in
 * obj_; Unload despawns through that same field and clears it. The pool list is borrowed from the
 * PoolHandler.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.Pools;
namespace Stuntfield.Content.Props;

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
        // Covers a cluster that was not handed its pools by PoolHandler.Start.
        if (Pools_.Count == 0) InitPools();
        foreach (var r in Childtransforms)
        {
            var template = poolHandler_ != null && r.poolIndex < poolHandler_.objPrefabs_.Count ? poolHandler_.objPrefabs_[r.poolIndex] : null;
            // An index beyond the pool list yields null, and that record is skipped for this
            // visit.
            r.obj_ = r.poolIndex < Pools_.Count ? Pools_[r.poolIndex].Spawn(template) : null;
            if (r.obj_ == null)
            {
                Debug.Log("No Object Availble To Pool , Object Empty");
                continue;
            }
            r.obj_.transform.position = r.objPos;
            // The last child of a crate is its lamp, lit at heights up to and including 102. The
            // position must already be set, as the test reads it.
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
