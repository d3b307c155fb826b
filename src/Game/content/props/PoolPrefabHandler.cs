/*
 * Spawns an item chunk's props while the car is near and gives them up when it is not. Finding the
 * car starts a repeating distance check. Load lets CreateInstance bring the items in, then adjusts
 * the physics bodies of some by object name; Unload walks the same records, undoes those
 * adjustments and only then disables the items. The radius depends on the Objecttype alone.
 */
using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Props;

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

    /// <summary>
    /// Each read overwrites visibleRadius, so a value set by hand does not last; change RadiusOf to
    /// alter the distance.
    /// </summary>
    protected override float Radius => visibleRadius = RadiusOf(objectType_);

    protected override void OnCarFound() => InvokeRepeating(nameof(CheckDistance), CheckInterval, CheckInterval);

    protected override void Load()
    {
        createInstance_ ??= GetComponent<CreateInstance>();
        if (createInstance_ == null) return;
        // Must come before the loop, which walks the records that have an item loaded.
        createInstance_.InitItem();
        foreach (var (record, item) in createInstance_.LoadedRecords())
        {
            var rb = item.GetComponent<Rigidbody>();
            if (rb == null) { if (record.objectName == "CRACKER") Debug.Log("Cracker code is commented"); continue; }
            // Decided per record name: a Barrel can be pinned in place, while a Sphere with frozen
            // X, Z and rotation can still move up and down.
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
            // Barrels are released whatever iskinematic says, but Sphere constraints are cleared
            // only while isFreezeConstraints is set, so that flag must keep its value between Load
            // and Unload.
            if (record.objectName == "Barrel") rb.isKinematic = false;
            else if (record.objectName == "Sphere" && isFreezeConstraints) rb.constraints = RigidbodyConstraints.None;
        }
        // Last, because the loop above needs the items still loaded, and a pooled item should not
        // carry these settings to its next use.
        createInstance_.Disable_();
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
