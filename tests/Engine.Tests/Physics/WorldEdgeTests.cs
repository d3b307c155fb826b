using System.Numerics;
using Xunit;
using static Stuntfield.Engine.Tests.Physics.PhysicsScene;

namespace Stuntfield.Engine.Tests.Physics;

/// <summary>Bodies whose numbers leave the world (a start far up, a NaN speed) never crash the step: they are held
/// at the world's edge and the rest of the scene runs on.</summary>
public class WorldEdgeTests
{
    [Theory]
    // where the capsule starts, its velocity
    [InlineData(0f, 3e38f, 0f, 0f)]
    [InlineData(-3e38f, 5f, 0f, 0f)]
    [InlineData(20f, 5f, 0f, float.NaN)]
    [InlineData(20f, 5f, 0f, float.PositiveInfinity)]
    [InlineData(20f, 5f, 0f, 1e30f)]
    public void ABodyOutsideTheWorld_IsHeldAtItsEdge_AndTheStepGoesOn(float x, float y, float z, float speed)
    {
        Rigidbody stray = null!, faller = null!;
        using var host = Start(() =>
        {
            MeshGround();
            var go = new GameObject("Stray");
            go.transform.position = new Vector3(x, y, z);
            go.AddComponent<CapsuleCollider>();
            stray = go.AddComponent<Rigidbody>();
            faller = Box("Faller", new Vector3(0, 3f, 0), Vector3.One).GetComponent<Rigidbody>()!;
        });
        host.RunFrames(1);
        if (speed != 0f) stray.velocity = new Vector3(speed, 0f, 0f);
        host.RunFrames(90);
        var p = stray.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the stray stands at {p}");
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) <= PhysicsWorld.WorldLimit * 1.01f, $"the stray stands at {p}");
        // The rest of the world still falls and lands.
        Assert.InRange(faller.transform.position.Y, 0.3f, 0.7f);
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("Physics: Stray left the world", StringComparison.Ordinal));
    }
}
