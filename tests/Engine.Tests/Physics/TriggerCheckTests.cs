using System.Numerics;
using Xunit;
using static Stuntfield.Engine.Tests.Physics.PhysicsScene;

namespace Stuntfield.Engine.Tests.Physics;

/// <summary>The trigger check leaves out the tree query of a trigger that no body is near. Each scene is run twice,
/// once that way and once querying for every trigger, and every listener must hear the same callbacks in the same
/// order: a body the shortcut missed would lose its enter, or gain it a step late.</summary>
public class TriggerCheckTests
{
    static GameObject Gate(string name, Vector3 position, Vector3 size)
    {
        var go = Box(name, position, size, body: false);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        go.AddComponent<EventLog>();
        return go;
    }

    static GameObject Mover(string name, Vector3 position, Vector3 velocity, bool kinematic = false)
    {
        var go = Sphere(name, position, 0.4f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.isKinematic = kinematic;
        if (!kinematic) rb.velocity = velocity;
        go.AddComponent<EventLog>();
        return go;
    }

    /// <summary>A row of gates along x, and a static pillar beside each (which only a trigger on a body may report).</summary>
    static void Course()
    {
        MeshGround(-1f);
        for (int i = 0; i < 8; i++)
        {
            Gate("Gate" + i, new Vector3(i * 6f, 0f, 0f), new Vector3(2f, 2f, 2f));
            Box("Pillar" + i, new Vector3(i * 6f, 0f, 4f), Vector3.One, body: false).AddComponent<EventLog>();
        }
    }

    public static TheoryData<string> Scenes => new() { "fast bodies", "teleport", "kinematic move", "gate moved onto a sleeping body", "trigger on a body" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SkippingQueriesFarFromBodies_ChangesNoCallback(string scene)
    {
        var skipping = Run(scene, queryEveryTrigger: false);
        var querying = Run(scene, queryEveryTrigger: true);
        Assert.Contains(skipping, e => e.Contains("TriggerEnter", StringComparison.Ordinal));
        Assert.Equal(querying, skipping);
    }

    static List<string> Run(string scene, bool queryEveryTrigger)
    {
        GameObject a = null!, b = null!;
        using var host = Start(() =>
        {
            Course();
            switch (scene)
            {
                case "fast bodies":
                    // Two bodies through the same gates in the same steps, and one fast enough to skip gaps.
                    a = Mover("A", new Vector3(-4f, 0f, 0f), new Vector3(9f, 0f, 0f));
                    b = Mover("B", new Vector3(-4f, 0.5f, 0f), new Vector3(9f, 0f, 0f));
                    Mover("C", new Vector3(-4f, -0.5f, 0f), new Vector3(40f, 0f, 0f));
                    break;
                case "teleport":
                case "kinematic move":
                    a = Mover("A", new Vector3(-20f, 0f, -20f), Vector3.Zero, kinematic: scene == "kinematic move");
                    break;
                case "gate moved onto a sleeping body":
                    a = Mover("A", new Vector3(30f, 0f, 12f), Vector3.Zero);
                    break;
                default:
                    // A trigger riding a body passes the static pillars.
                    a = Mover("A", new Vector3(-4f, 0f, 4f), new Vector3(8f, 0f, 0f));
                    var sensor = new GameObject("Sensor");
                    sensor.transform.SetParent(a.transform, false);
                    var sc = sensor.AddComponent<SphereCollider>();
                    sc.radius = 0.8f;
                    sc.isTrigger = true;
                    sensor.AddComponent<EventLog>();
                    break;
            }
        });
        host.Runtime.ActiveScene.physicsWorld!.queryEveryTrigger = queryEveryTrigger;
        for (int frame = 0; frame < 150; frame++)
        {
            host.RunFrames(1);
            switch (scene)
            {
                case "teleport" when frame % 20 == 10:
                    a.GetComponent<Rigidbody>()!.position = new Vector3(frame / 20 * 6f, 0f, 0f);
                    break;
                case "kinematic move":
                    a.GetComponent<Rigidbody>()!.MovePosition(new Vector3(-4f + frame * 0.35f, 0f, 0f));
                    break;
                case "gate moved onto a sleeping body" when frame == 100:
                    GameObject.Find("Gate5")!.transform.position = new Vector3(30f, 0f, 12f);
                    break;
            }
        }
        var log = new List<string>();
        foreach (var l in EngineObject.FindObjectsOfType<EventLog>())
            log.AddRange(l.entries.Select(e => l.name + " " + System.Text.RegularExpressions.Regex.Replace(e, "#.*", "")));
        return log;
    }
}
