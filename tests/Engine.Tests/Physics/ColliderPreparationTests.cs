using System.Collections;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;
using EnginePhysics = Stuntfield.Engine.Physics;

namespace Stuntfield.Engine.Tests.Physics;

/// <summary>A scene builder that puts its static colliders into the physics world before the scene is active (under
/// the loading bar) must leave the same world as colliders that register when the scene is swapped in.</summary>
public class ColliderPreparationTests
{
    /// <summary>Switches its own object off as the scene activates: the colliders below must not stay in the world.</summary>
    sealed class HideOnAwake : Behaviour
    {
        protected internal override void Awake() => gameObject.SetActive(false);
    }

    /// <summary>Destroys a collider of the scene as it activates.</summary>
    sealed class DestroyOnAwake : Behaviour
    {
        public GameObject? victim;
        protected internal override void Awake() { if (victim != null) EngineObject.DestroyImmediate(victim); }
    }

    /// <summary>The level: a mesh ground, a wall switched off by its own Awake, a wall destroyed by another's Awake, a
    /// disabled collider, a wall left inactive by its builder, a box body with a child collider that falls onto the
    /// ground, and a trigger. Then, optionally, the colliders prepared.</summary>
    static IEnumerator Level(bool prepare, List<float> yields)
    {
        PhysicsScene.MeshGround();
        // Both act before the colliders they remove come to activate, so those never see an OnEnable or OnDisable.
        var destroyer = new GameObject("Destroyer").AddComponent<DestroyOnAwake>();
        var hider = new GameObject("Hider");
        hider.AddComponent<HideOnAwake>();
        PhysicsScene.Box("Hidden Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), body: false).transform.SetParent(hider.transform, true);
        destroyer.victim = PhysicsScene.Box("Doomed Wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f), body: false);
        PhysicsScene.Box("Disabled Wall", new Vector3(5, 1, 0), new Vector3(0.5f, 2, 4), body: false).GetComponent<BoxCollider>()!.enabled = false;
        PhysicsScene.Box("Inactive Wall", new Vector3(-5, 1, 0), new Vector3(0.5f, 2, 4), body: false).SetActive(false);
        var crate = PhysicsScene.Box("Crate", new Vector3(0.3f, 3f, 0.2f), new Vector3(1, 1, 1));
        var lid = new GameObject("Lid");
        lid.transform.SetParent(crate.transform, false);
        lid.transform.localPosition = new Vector3(0, 0.6f, 0);
        lid.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        var zone = PhysicsScene.Box("Zone", new Vector3(0, 0.5f, 9), new Vector3(2, 1, 2), body: false);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        yield return 0.5f;
        if (!prepare) yield break;
        var steps = EnginePhysics.PrepareColliders();
        while (steps.MoveNext()) yields.Add(steps.Current);
        yield return 1f;
    }

    sealed record Outcome(Vector3 crate, bool hitsHidden, bool hitsDoomed, bool hitsDisabled, bool hitsInactive, bool hitsGround, bool hitsZone);

    static Outcome Load(bool prepare, bool async, List<float> yields)
    {
        using var host = TestHost.Scenes(new HeadlessBackend(), null,
            new SceneDefinition(0, "menu", () => { new GameObject("Menu"); }),
            new SceneDefinition(1, "level", () => Level(prepare, yields)));
        if (async) SceneManager.LoadSceneAsync(1); else SceneManager.LoadScene(1);
        for (int i = 0; i < 10 && SceneManager.GetActiveScene().buildIndex != 1; i++) host.RunFrame(1f / 60f);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        bool Hits(Vector3 from, Vector3 dir, string name) =>
            EnginePhysics.Raycast(from, dir, out var hit, 20f, EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Collide) && hit.collider.name == name;
        var outcome = new Outcome(Vector3.Zero,
            Hits(new Vector3(0, 1, 0), Vector3.UnitZ, "Hidden Wall"),
            Hits(new Vector3(0, 1, 0), -Vector3.UnitZ, "Doomed Wall"),
            Hits(new Vector3(0, 1, 0), Vector3.UnitX, "Disabled Wall"),
            Hits(new Vector3(0, 1, 0), -Vector3.UnitX, "Inactive Wall"),
            Hits(new Vector3(3, 5, 3), -Vector3.UnitY, "Ground"),
            Hits(new Vector3(0, 0.5f, 6), Vector3.UnitZ, "Zone"));
        host.RunFrames(120);
        return outcome with { crate = GameObject.Find("Crate")!.transform.position };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PreparedColliders_LeaveTheSameWorldAsCollidersAddedAtTheSwap(bool async)
    {
        var yields = new List<float>();
        var prepared = Load(prepare: true, async, yields);
        var atSwap = Load(prepare: false, async, new List<float>());
        // Headless there is no clock to slice by: all in one go, nothing yielded.
        Assert.Empty(yields);
        Assert.Equal(atSwap, prepared);
        Assert.True(prepared.hitsGround);
        Assert.True(prepared.hitsZone);
        Assert.False(prepared.hitsHidden);
        Assert.False(prepared.hitsDoomed);
        Assert.False(prepared.hitsDisabled);
        Assert.False(prepared.hitsInactive);
        // The crate came down onto the prepared ground and rests on it (its lid rides with it).
        Assert.InRange(prepared.crate.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void OutsideAnAsynchronousBuild_PreparingDoesNothing()
    {
        using var host = PhysicsScene.Start(() => PhysicsScene.MeshGround());
        var steps = EnginePhysics.PrepareColliders();
        Assert.False(steps.MoveNext());
        Assert.True(EnginePhysics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, 20f));
    }
}
