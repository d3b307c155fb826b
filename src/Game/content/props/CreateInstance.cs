/*
 * Fills a chunk in two passes: InitItem first instantiates the named templates as children of this
 * object, then asks the pool service for one prop per record of the layout that itemNumner
 * selects. The two kinds are kept in separate lists because they end differently: pooled props are
 * handed back to the service, while template instances are destroyed. Disabling the component runs
 * the same unloading as a direct call to Disable_.
 */
using System.Collections;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Pools;
namespace Stuntfield.Content.Props;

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

    /// <summary>
    /// Looks the service up again when the cached one is unset or destroyed, so the result can
    /// still be null.
    /// </summary>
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
        // An index outside the list leaves the chunk with its template instances only.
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
            // The whole scene is going, its pool service with it (perhaps first): nothing to hand back.
            if (gameObject.Scene is { IsClosing: true })
            {
                items_loaded.Clear();
                return;
            }
            Debug.Log("Pool service not found");
            return;
        }
        // Emptying the list while despawning keeps a second call from handing a prop back twice.
        while (items_loaded.Count > 0)
        {
            service!.Despawn(items_loaded[0]);
            items_loaded.RemoveAt(0);
        }
        // A coroutine needs an active object; otherwise the instances stay listed.
        if (items_Instantiated.Count > 0 && gameObject.activeInHierarchy) StartCoroutine(CleanUp());
    }

    IEnumerator CleanUp()
    {
        yield return new WaitForEndOfFrame();
        while (items_Instantiated.Count > 0)
        {
            Destroy(items_Instantiated[0]);
            items_Instantiated.RemoveAt(0);
            // Destroys one instance per frame to spread the cost.
            yield return null;
        }
    }

    public void MoveItemsToFloor(float dir)
    {
        // With the default difference, dir 1 raises pooled props by 6.5992 and -1 lowers them
        // again.
        foreach (var item in items_loaded) item.transform.position += new Vector3(0f, floorDifference * dir, 0f);
    }
}
