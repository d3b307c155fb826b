/*
 * Checks which trigger and collision callbacks are sent, and how often. Each test builds a small
 * scene, lets the host run, and then reads the EventLog components attached to the objects, which
 * hold the callbacks received. TriggerBox and Flyer build the usual pair: a trigger without a
 * body, and a weightless sphere that moves through it or stays inside. Counts are exact for enter
 * and exit because a repeated or lost callback is the failure being looked for.
 */
using System.Numerics;
using Xunit;
using static Stuntfield.Engine.Tests.Physics.PhysicsScene;

namespace Stuntfield.Engine.Tests.Physics;

public class TriggerAndContactTests
{
    /// <summary>
    /// Adds no Rigidbody, so the trigger is static and reports only what a body brings to it.
    /// </summary>
    static GameObject TriggerBox(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Gate");
        go.transform.position = position;
        var bc = go.AddComponent<BoxCollider>();
        bc.size = size;
        bc.isTrigger = true;
        go.AddComponent<EventLog>();
        return go;
    }

    static GameObject Flyer(Vector3 position, Vector3 velocity)
    {
        var go = Sphere("Flyer", position, 0.4f);
        var rb = go.GetComponent<Rigidbody>()!;
        // Without gravity the sphere keeps to a straight line, so its position follows from speed
        // and time alone.
        rb.useGravity = false;
        rb.velocity = velocity;
        go.AddComponent<EventLog>();
        return go;
    }

    [Fact]
    public void BodyPassingThrough_GetsOneEnterAndOneExit_OnBothSides()
    {
        GameObject gate = null!, flyer = null!;
        using var host = Start(() =>
        {
            gate = TriggerBox(Vector3.Zero, new Vector3(2, 2, 2));
            flyer = Flyer(new Vector3(-4, 0, 0), new Vector3(4, 0, 0));
        });
        // At 4 units per second the sphere's centre is inside the gate, from x = -1 to 1, between
        // 0.75 s and 1.25 s. By 2.5 s it is near x = 6, clear of the gate, so the exit must have
        // been sent.
        host.RunSeconds(2.5f);
        var log = gate.GetComponent<EventLog>()!;
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.True(log.Count("TriggerStay") > 5);
        var other = flyer.GetComponent<EventLog>()!;
        Assert.Equal(1, other.Count("TriggerEnter:Gate"));
        Assert.Equal(1, other.Count("TriggerExit:Gate"));
        Assert.True(flyer.transform.position.X > 5f, "a trigger never pushes");
    }

    [Fact]
    public void SecondColliderOfTheSameBody_AddsItsOwnPair()
    {
        GameObject gate = null!;
        using var host = Start(() =>
        {
            gate = TriggerBox(Vector3.Zero, new Vector3(2, 2, 2));
            var flyer = Flyer(new Vector3(-4, 0, 0), new Vector3(4, 0, 0));
            var tail = new GameObject("Tail");
            tail.transform.SetParent(flyer.transform, false);
            // The tail trails the flyer by 1.5, less than the gate's width of 2, so for a while
            // both colliders are inside together. Pairs must therefore be tracked per collider,
            // not per body, to give two enters and two exits.
            tail.transform.localPosition = new Vector3(-1.5f, 0, 0);
            tail.AddComponent<SphereCollider>().radius = 0.4f;
        });
        host.RunSeconds(3f);
        var log = gate.GetComponent<EventLog>()!;
        Assert.Equal(2, log.Count("TriggerEnter"));
        Assert.Equal(2, log.Count("TriggerExit"));
        // The two enter entries must differ, which rules out one pair being reported twice.
        Assert.Equal(2, log.entries.Where(e => e.StartsWith("TriggerEnter")).Distinct().Count());
    }

    [Fact]
    public void StaticTriggerOverStaticCollider_ReportsNothing()
    {
        GameObject gate = null!;
        using var host = Start(() =>
        {
            gate = TriggerBox(Vector3.Zero, new Vector3(2, 2, 2));
            Box("Pillar", Vector3.Zero, Vector3.One, body: false).AddComponent<EventLog>();
            // A second static trigger overlaps the first, so the silence is checked for trigger
            // against trigger as well as for trigger against the solid Pillar.
            TriggerBox(new Vector3(0.5f, 0, 0), Vector3.One);
        });
        host.RunSeconds(0.5f);
        Assert.Empty(gate.GetComponent<EventLog>()!.entries);
        Assert.Empty(GameObject.Find("Pillar")!.GetComponent<EventLog>()!.entries);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("deactivate")]
    public void RemovingBodyInsideTrigger_SendsExit(string how)
    {
        GameObject gate = null!, flyer = null!;
        using var host = Start(() =>
        {
            gate = TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
            flyer = Flyer(Vector3.Zero, Vector3.Zero);
        });
        // The body starts at rest in the gate's centre, so the enter comes from the overlap alone
        // and nothing but the removal below can end it.
        host.RunSeconds(0.2f);
        var log = gate.GetComponent<EventLog>()!;
        Assert.Equal(1, log.Count("TriggerEnter"));
        switch (how)
        {
            case "destroy": EngineObject.Destroy(flyer); break;
            case "disable collider": flyer.GetComponent<SphereCollider>()!.enabled = false; break;
            default: flyer.SetActive(false); break;
        }
        host.RunSeconds(0.2f);
        Assert.Equal(1, log.Count("TriggerExit"));
        // The enter count must still be 1: removing the body may end the pair but must not start
        // it again.
        Assert.Equal(1, log.Count("TriggerEnter"));
    }

    [Fact]
    public void FallingBox_ReportsCollisionEnterOnce_WithUpwardNormal_ThenExitWhenLifted()
    {
        GameObject box = null!;
        using var host = Start(() =>
        {
            MeshGround();
            box = Box("Crate", new Vector3(0, 2f, 0), Vector3.One);
            box.AddComponent<EventLog>();
        });
        host.RunSeconds(2f);
        var log = box.GetComponent<EventLog>()!;
        Assert.Equal(1, log.Count("CollisionEnter:Ground"));
        Assert.True(log.contactsAtEnter > 0);
        // The normal is seen from the box, pointing away from the ground it landed on.
        Assert.True(log.firstNormal.Y > 0.9f, $"normal {log.firstNormal}");
        // In the 0.2 s that follow, the box falls only about 0.2 from y = 10, so it cannot land
        // again before the exit is counted.
        box.GetComponent<Rigidbody>()!.position = new Vector3(0, 10f, 0);
        host.RunSeconds(0.2f);
        Assert.Equal(1, log.Count("CollisionExit:Ground"));
    }
}
