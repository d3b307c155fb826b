/*
 * Supplies the scene builders and the callback recorder for physics tests. A test passes Start a
 * callback that calls MeshGround, Box or Sphere, then drives the returned host and disposes it.
 * Positions are object centres in metres, and leaving out the Rigidbody makes a collider static.
 * EventLog is attached to an object to record the callbacks it receives as text, which tests count
 * by prefix.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Stuntfield.Engine.Tests.Physics;

/// <summary>Small physical scenes run through the real headless frame loop.</summary>
internal static class PhysicsScene
{
    public static GameHost Start(Action build)
    {
        var host = TestHost.Scene(build, "physics");
        return host;
    }

    /// <summary>A flat static triangle-mesh ground at height <paramref name="y"/>, 200 m across.</summary>
    /// <remarks>Shifted so that the shared diagonal edge does not run through the origin, where the tests cast rays.</remarks>
    public static GameObject MeshGround(float y = 0f, float half = 100f)
    {
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(13.7f, y, 0);
        var mc = go.AddComponent<MeshCollider>();
        // Both triangles are wound so that (v1 - v0) × (v2 - v0) points up, towards the objects
        // that land on them.
        mc.SetMesh(
            new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return go;
    }

    /// <summary>
    /// Size is the full edge length, so a 1 m box rests with its centre at 0.5. Mass is ignored
    /// when body is false.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = true, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }
}

/// <summary>Counts trigger and contact callbacks by phase and other collider.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> entries = new();
    public readonly List<Collision> enters = new();
    public Vector3 firstNormal;
    public int contactsAtEnter;

    /// <summary>
    /// Matches by prefix: "TriggerEnter" counts entries for any collider, "TriggerEnter:Ball" just
    /// those whose name starts with Ball.
    /// </summary>
    public int Count(string prefix) => entries.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Type and hash code are added because several colliders can share one object's name; enter
    /// and exit entries can then be paired per collider.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => entries.Add("TriggerEnter:" + other.name + "#" + other.GetType().Name + other.GetHashCode());
    protected internal override void OnTriggerStay(Collider other) => entries.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => entries.Add("TriggerExit:" + other.name + "#" + other.GetType().Name + other.GetHashCode());
    protected internal override void OnCollisionEnter(Collision c)
    {
        entries.Add("CollisionEnter:" + c.gameObject.name);
        // contactsAtEnter doubles as the "nothing recorded yet" flag, so the first enter that has
        // contacts is kept and one without contacts does not use up the slot.
        if (c.contactCount > 0 && contactsAtEnter == 0) { firstNormal = c.GetContact(0).normal; contactsAtEnter = c.contactCount; }
    }
    protected internal override void OnCollisionStay(Collision c) => entries.Add("CollisionStay:" + c.gameObject.name);
    protected internal override void OnCollisionExit(Collision c) => entries.Add("CollisionExit:" + c.gameObject.name);
}
