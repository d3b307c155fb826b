/*
 * Compares the engine's pair filter with Jitter's default for the shape proxies of a small level.
 * The scene supplies static, dynamic, kinematic and compound bodies, and the test reads the
 * proxies from the world's tree and tries them against each other in both orders. It also records
 * which kinds of pair came up, so that agreement cannot come from an incomplete scene.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Xunit;
using static Stuntfield.Engine.Tests.Physics.PhysicsScene;

namespace Stuntfield.Engine.Tests.Physics;

/// <summary>The broad phase's pair filter decides which overlapping boxes the narrow phase ever sees; it must say
/// exactly what Jitter's default says, less the pairs of two static bodies, for every kind of pair a level has.</summary>
public class PairFilterTests
{
    [Fact]
    public void Filter_AgreesWithTheDefaultLessStaticPairs_ForEveryPairOfProxies()
    {
        using var host = Start(() =>
        {
            MeshGround();
            Box("Wall", new Vector3(3f, 0f, 0f), Vector3.One, body: false);
            Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
            var car = Box("Car", new Vector3(0f, 4f, 0f), new Vector3(2f, 1f, 4f));
            var bumper = new GameObject("Bumper");
            bumper.transform.SetParent(car.transform, false);
            bumper.transform.localPosition = new Vector3(0f, 0f, 2.2f);
            // With no Rigidbody of its own, the bumper joins the car's body and supplies the "same
            // body" pairs.
            bumper.AddComponent<BoxCollider>();
            Box("Lift", new Vector3(-3f, 1f, 0f), Vector3.One).GetComponent<Rigidbody>()!.isKinematic = true;
        });
        host.RunFrames(3);
        var proxies = host.Runtime.ActiveScene.physicsWorld!.world.DynamicTree.Proxies.ToList();
        var kinds = new HashSet<string>();
        foreach (var a in proxies)
            foreach (var b in proxies)
            {
                if (ReferenceEquals(a, b)) continue;
                var ba = ((RigidBodyShape)a).RigidBody;
                var bb = ((RigidBodyShape)b).RigidBody;
                bool expected = World.DefaultDynamicTreeFilter(a, b) && !(ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static);
                Assert.Equal(expected, PhysicsWorld.Pairable(a, b));
                kinds.Add(ReferenceEquals(ba, bb) ? "same body" : $"{ba.MotionType}-{bb.MotionType}");
            }
        // Superset requires the listed kinds to be present and tolerates others, such as the same
        // pairs in reverse order.
        Assert.Superset(new HashSet<string> { "same body", "Static-Static", "Static-Dynamic", "Dynamic-Dynamic", "Kinematic-Dynamic" }, kinds);
    }
}
