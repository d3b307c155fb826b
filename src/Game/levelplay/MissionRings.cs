using System.Numerics;
using Stuntfield.Content;
using Stuntfield.Engine;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Course;

namespace Stuntfield.LevelPlay;

/// <summary>The templates a mission course is made of: the ring (its first child the pick-up trigger and the mesh),
/// the start pad of a destruction run, and the crate a destruction run breaks.</summary>
public static class MissionRings
{
    public const float Radius = 4f, Tube = 0.4f;
    public static readonly Vector3 CrateSize = new(2.2f, 2.2f, 2.2f);
    public const float CrateMass = 20f, CrateBurst = 60f;

    public static readonly Color RingColor = Color.FromBytes(255, 196, 40), LastRingColor = Color.FromBytes(60, 230, 120),
        CrateColor = Color.FromBytes(198, 139, 89), PadColor = Color.FromBytes(255, 120, 40);

    public static Material Glow(string name, Color c) => new(name, MaterialKind.Unlit, c);

    /// <summary>A ring standing on its position (the position is its bottom), hidden until the course shows it.</summary>
    public static GameObject Ring(Material material)
    {
        var root = GameObject.CreateTemplate("Ring");
        var trigger = GameObject.CreateTemplate("Trigger");
        trigger.transform.SetParent(root.transform, false);
        trigger.transform.localPosition = new Vector3(0f, Radius, 0f);
        trigger.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Torus(Radius, Tube, 32, 8, Color.white);
        var r = trigger.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
        var box = trigger.AddComponent<BoxCollider>();
        // Wider than the ring and deep: a car through the ring at speed, or just beside it, counts.
        box.size = new Vector3(Radius * 3f, Radius * 2f, 4f);
        box.isTrigger = true;
        var audio = trigger.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        var pick = trigger.AddComponent<PickUp>();
        pick.ring_ = root;
        root.SetActive(false);
        return root;
    }

    /// <summary>The start pad of a destruction run: a marker only, so the start counts as no destroyed prop.</summary>
    public static GameObject Pad(Material material)
    {
        var root = GameObject.CreateTemplate("Start Pad");
        var pad = GameObject.CreateTemplate("Pad");
        pad.transform.SetParent(root.transform, false);
        pad.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(3f, 0.1f, 24, Color.white);
        var r = pad.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
        root.SetActive(false);
        return root;
    }

    /// <summary>A crate a destruction course brings along, standing on the road.</summary>
    public static GameObject Crate(Material material, Vector3 position, float heading, Transform parent, GameObject fragments)
    {
        var go = new GameObject("Crate");
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, VectorUtil.Euler(0f, heading, 0f));
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(CrateSize, Color.white, new Vector3(0f, CrateSize.Y / 2f, 0f));
        model.AddComponent<MeshRenderer>().sharedMaterial = material;
        var box = go.AddComponent<BoxCollider>();
        box.size = CrateSize;
        box.center = new Vector3(0f, CrateSize.Y / 2f, 0f);
        go.AddComponent<Rigidbody>().mass = CrateMass;
        var audio = go.AddComponent<AudioSource>();
        audio.clip = Resources.Load<AudioClip>(TrackSignals.GlassBreak);
        audio.playOnAwake = false;
        // A volume a little larger than the crate: debris pushed ahead of the car must not shove the crate away unbroken.
        var touch = new GameObject("Touch");
        touch.transform.SetParent(go.transform, false);
        var zone = touch.AddComponent<BoxCollider>();
        zone.size = CrateSize + new Vector3(1.2f, 0.4f, 1.2f);
        zone.center = new Vector3(0f, CrateSize.Y / 2f, 0f);
        zone.isTrigger = true;
        touch.AddComponent<CrateTouch>();
        var breakable = go.AddComponent<BreakableObject>();
        breakable.fragments = fragments;
        // Gentler than a track's props: the pieces must not fly on and knock the next crate off the road.
        breakable.explosiveForce = CrateBurst;
        return go;
    }
}

/// <summary>Breaks its crate when the car reaches the volume round it.</summary>
public sealed class CrateTouch : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackSignals.IsCar(other)) transform.parent?.gameObject.GetComponent<BreakableObject>()?.HitByCar();
    }
}
