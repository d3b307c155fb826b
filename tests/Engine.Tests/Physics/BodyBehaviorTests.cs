/*
 * Checks rigid body behaviour by running small scenes through the headless frame loop and
 * comparing the outcome with hand-worked mechanics. Each test builds its objects in the callback
 * given to PhysicsScene.Start, captures them in locals, lets the host run for some game time and
 * then reads transforms and velocities. The expected numbers rest on a fixed step of 0.02 s and,
 * where objects fall, on gravity of 9.81 m/s². Two helper behaviours at the end move a body by its
 * transform and push one from the sub-step hook.
 */
using System.Numerics;
using Stuntfield.Engine.Hosting;
using Xunit;
using static Stuntfield.Engine.Tests.Physics.PhysicsScene;

namespace Stuntfield.Engine.Tests.Physics;

public class BodyBehaviorTests
{
    /// <summary>
    /// The box's underside starts 10 m up, so free fall takes √(2·10/9.81) ≈ 1.43 s, the middle of
    /// the accepted range.
    /// </summary>
    [Fact]
    public void DroppedBox_LandsAfterFreeFallTime_AndRestsWithoutJitter()
    {
        GameObject box = null!;
        using var host = Start(() =>
        {
            MeshGround();
            box = Box("Crate", new Vector3(0, 10.5f, 0), Vector3.One);
        });
        // Stays at -1 if the box has not come down within the 3 s limit, which makes the range
        // check below fail.
        float landed = -1f;
        host.RunUntil(() =>
        {
            if (box.transform.position.Y <= 0.52f) { landed = Time.fixedTime; return true; }
            return false;
        }, 3f);
        Assert.InRange(landed, 1.38f, 1.48f);

        // Two more seconds let the impact settle; after that speed, height and sideways drift must
        // all be close to rest values.
        host.RunSeconds(2f);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
        Assert.InRange(box.transform.position.Y, 0.47f, 0.52f);
        Assert.InRange(MathF.Abs(box.transform.position.X) + MathF.Abs(box.transform.position.Z), 0f, 0.01f);
    }

    /// <summary>
    /// At 80 m/s the ball covers 1.6 m in a 0.02 s step, more than the 1.5 m of travel over which
    /// it overlaps the wall (0.5 m of wall plus the ball's 1 m diameter). Checking only end-of-step
    /// positions could therefore miss the wall altogether.
    /// </summary>
    [Fact]
    public void FastSphere_StopsAtThinWall()
    {
        GameObject ball = null!;
        using var host = Start(() =>
        {
            var wall = Box("Wall", new Vector3(0, 0, 0), new Vector3(0.5f, 10f, 10f), body: false);
            ball = Sphere("Ball", new Vector3(-20f, 0, 0), 0.5f);
            var rb = ball.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.velocity = new Vector3(80f, 0, 0);
        });
        host.RunSeconds(1f);
        // The wall's near face is at x = -0.25 and the radius is 0.5, so the ball touches with its
        // centre at -0.75. The two bounds bracket that point: one catches tunnelling, the other a
        // stop well short of the wall.
        Assert.True(ball.transform.position.X < -0.5f, $"ball passed to {ball.transform.position}");
        Assert.True(ball.transform.position.X > -1.5f, $"ball stopped early at {ball.transform.position}");
    }

    /// <summary>
    /// The frozen axes are tested against both a collision and a direct impulse, while Y stays
    /// free.
    /// </summary>
    [Fact]
    public void FrozenXAndZ_KeepPushedBodyOnItsLine()
    {
        GameObject box = null!;
        using var host = Start(() =>
        {
            box = Box("Slider", new Vector3(0, 5f, 0), Vector3.One);
            box.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            var pusher = Sphere("Pusher", new Vector3(-3f, 5.3f, -0.2f), 0.5f);
            var prb = pusher.GetComponent<Rigidbody>()!;
            prb.useGravity = false;
            prb.velocity = new Vector3(10f, 0, 0.5f);
        });
        var rb = box.GetComponent<Rigidbody>()!;
        host.RunFrames(2);
        // On a 1 kg body this impulse would give 50 m/s along both X and Z, so a constraint that
        // leaked even slightly would show within the following second.
        rb.AddForce(new Vector3(50f, 0, 50f), ForceMode.Impulse);
        host.RunSeconds(1f);
        Assert.Equal(0f, box.transform.position.X, 3);
        Assert.Equal(0f, box.transform.position.Z, 3);
        Assert.True(box.transform.position.Y < 5f, "gravity still acts along the free axis");
    }

    /// <summary>Also when the mover makes its move visible at once with Physics.SyncTransforms.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyMovedByTransform_PushesDynamicBody(bool syncAfterMove)
    {
        GameObject pusher = null!, crate = null!;
        using var host = Start(() =>
        {
            MeshGround();
            crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            // The pusher hangs 0.1 m above the ground, so it meets only the crate. At 2 m/s it
            // touches the crate after 2 m and ends near x = 3.
            pusher = Box("Pusher", new Vector3(-3f, 0.6f, 0), new Vector3(1f, 1f, 2f));
            pusher.GetComponent<Rigidbody>()!.isKinematic = true;
            var mover = pusher.AddComponent<MoveEachFrame>();
            mover.velocity = new Vector3(2f, 0, 0);
            mover.syncAfterMove = syncAfterMove;
        });
        host.RunSeconds(3f);
        Assert.True(pusher.transform.position.X > 2.5f);
        // Touching centres are 1 m apart; asking for just 0.4 m leaves room for overlap and still
        // proves that the crate was carried ahead, not passed through.
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.4f, $"crate at {crate.transform.position}, pusher at {pusher.transform.position}");
    }

    [Fact]
    public void UpwardGravity_LiftsRestingBox()
    {
        GameObject box = null!;
        using var host = Start(() =>
        {
            MeshGround();
            box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        host.RunSeconds(3f);
        // This precondition gives the test its meaning: a sleeping body is not simulated, so the
        // change of gravity itself has to wake it.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping(), "the box rests asleep before the switch");
        float before = box.transform.position.Y;
        global::Stuntfield.Engine.Physics.gravity = new Vector3(0, 1f, 0);
        host.RunSeconds(1f);
        // At 1 m/s² the box rises about 0.5 m in one second; 0.3 m leaves a margin for the time
        // taken to wake and start.
        Assert.True(box.transform.position.Y > before + 0.3f, $"box at {box.transform.position.Y}");
    }

    [Fact]
    public void CompoundBody_HonoursChildOffsetsRotationAndScale()
    {
        GameObject root = null!;
        using var host = Start(() =>
        {
            MeshGround();
            root = new GameObject("Cart");
            root.transform.position = new Vector3(0, 6f, 0);
            // The only Rigidbody is on the root, so the leg's collider has to join it through the
            // hierarchy, as the attachedRigidbody check confirms.
            root.AddComponent<Rigidbody>();
            var leg = new GameObject("Leg");
            leg.transform.SetParent(root.transform, false);
            leg.transform.localPosition = new Vector3(0, -1f, 0);
            leg.transform.localScale = new Vector3(2f, 2f, 2f);
            leg.transform.localRotation = VectorUtil.Euler(0, 45f, 0);
            leg.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        });
        host.RunSeconds(3f);
        // The 2 m tall leg hangs 1 m below the root, so the root rests 2 m up.
        Assert.InRange(root.transform.position.Y, 1.95f, 2.05f);
        var leg = root.transform.Find("Leg")!.GetComponent<BoxCollider>()!;
        Assert.Same(root.GetComponent<Rigidbody>(), leg.attachedRigidbody);
        var b = leg.bounds;
        // A 2 m cube turned 45° about Y is 2√2 wide.
        Assert.InRange(b.size.X, 2.8f, 2.86f);
        Assert.InRange(b.center.Y, 0.95f, 1.05f);
    }

    /// <summary>
    /// The sub-step count and length are checked against the engine's own setting, so the test
    /// holds for whatever number of sub-steps is configured.
    /// </summary>
    [Fact]
    public void SubstepHandler_RunsEverySubstep_AndItsForcesActThere()
    {
        GameObject hover = null!;
        Hover h = null!;
        using var host = Start(() =>
        {
            hover = Box("Hover", new Vector3(0, 3f, 0), Vector3.One, mass: 2f);
            // Added after Box has attached the Rigidbody, because Hover looks it up in Awake.
            h = hover.AddComponent<Hover>();
        });
        // Jitter turns gravity into a velocity change one step ahead, so a new body's first step is weightless.
        host.RunSeconds(0.1f);
        int before = h.calls;
        float startY = hover.transform.position.Y;
        host.RunSeconds(1f);
        var p = global::Stuntfield.Engine.Physics.substeps;
        // One second holds 50 fixed steps of 0.02 s; two steps either way allow for how frames and
        // fixed steps line up.
        Assert.InRange(h.calls - before, 48 * p, 52 * p);
        Assert.Equal(0.02f / p, h.lastDt, 5);
        // Near-zero drift means the upward force cancelled gravity in every sub-step; a force
        // applied once per step or kept too long would move the box.
        Assert.InRange(hover.transform.position.Y - startY, -0.005f, 0.005f);
    }

    [Fact]
    public void ContinuousForce_ActsForOneStep()
    {
        GameObject box = null!;
        using var host = Start(() => box = Box("Rocket", new Vector3(0, 0, 0), Vector3.One, mass: 2f));
        var rb = box.GetComponent<Rigidbody>()!;
        // Without gravity and drag the applied forces alone set the velocity, so it can be
        // compared with an exact value.
        rb.useGravity = false;
        rb.drag = 0f;
        rb.AddForce(new Vector3(100f, 0, 0));
        // Several frames pass so that a force wrongly kept for later steps would push the speed
        // beyond 1 m/s.
        host.RunFrames(5);
        // 100 N on 2 kg for one 0.02 s step.
        Assert.Equal(1f, rb.velocity.X, 2);
        rb.AddForce(new Vector3(0, 0, 3f), ForceMode.VelocityChange);
        // VelocityChange ignores the 2 kg mass, giving 3 m/s and not 1.5, and it can be read back
        // without running another step.
        Assert.Equal(3f, rb.velocity.Z, 4);
    }

    /// <summary>A box slid at 8 m/s across a ground: the deceleration follows the two colliders' combined friction.</summary>
    [Theory]
    [InlineData(0.6f, PhysicMaterialCombine.Average, 0.6f, PhysicMaterialCombine.Average, 0.6f)]
    [InlineData(0.6f, PhysicMaterialCombine.Average, 0.05f, PhysicMaterialCombine.Average, 0.325f)]
    [InlineData(0.6f, PhysicMaterialCombine.Average, 0.05f, PhysicMaterialCombine.Minimum, 0.05f)]
    [InlineData(0.05f, PhysicMaterialCombine.Maximum, 0.4f, PhysicMaterialCombine.Minimum, 0.4f)]
    [InlineData(0.5f, PhysicMaterialCombine.Multiply, 0.4f, PhysicMaterialCombine.Average, 0.2f)]
    public void SlidingBox_SlowsByTheCombinedFriction(float ground, PhysicMaterialCombine groundMode, float box, PhysicMaterialCombine boxMode, float combined)
    {
        GameObject? slider = null;
        using var host = Start(() =>
        {
            var g = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), body: false);
            g.GetComponent<BoxCollider>()!.material = new PhysicMaterial { dynamicFriction = ground, frictionCombine = groundMode };
            slider = Box("Slider", new Vector3(0f, 0.5f, 0f), Vector3.One);
            slider.GetComponent<BoxCollider>()!.material = new PhysicMaterial { dynamicFriction = box, frictionCombine = boxMode };
        });
        // Lets the box settle on the ground, so that the slide starts from steady contact.
        host.RunSeconds(0.5f);
        var rb = slider!.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(8f, 0f, 0f);
        host.RunSeconds(0.4f);
        // Sliding friction slows a body at μ·g, so the deceleration in g is the coefficient
        // itself. Even at 0.6 the box loses only about 2.4 of its 8 m/s in 0.4 s, so it never
        // stops within the measured time.
        float decelInG = (8f - rb.velocity.X) / 0.4f / 9.81f;
        Assert.InRange(decelInG, combined - 0.06f, combined + 0.06f);
    }

    [Fact]
    public void TwoIdenticalWorlds_EndInTheSamePose()
    {
        // Builds, runs and disposes a whole world per call, so the second run starts afresh. The
        // tilted, staggered boxes collide as they fall, which makes the result sensitive to the
        // order in which contacts are solved.
        static Vector3[] Run()
        {
            var boxes = new List<GameObject>();
            using var host = Start(() =>
            {
                MeshGround();
                for (int i = 0; i < 20; i++)
                {
                    var b = Box("B" + i, new Vector3((i % 3) * 0.4f, 1f + i * 1.1f, (i % 2) * 0.3f), Vector3.One);
                    b.transform.rotation = VectorUtil.Euler(i * 7f, i * 13f, 0);
                    boxes.Add(b);
                }
            });
            host.RunSeconds(3f);
            return boxes.Select(b => b.transform.position).ToArray();
        }
        var first = Run();
        var second = Run();
        // The comparison is exact, without tolerance, so any difference between the runs in even
        // one coordinate fails.
        Assert.Equal(first, second);
    }

    sealed class MoveEachFrame : Behaviour
    {
        public Vector3 velocity;
        public bool syncAfterMove;
        protected internal override void Update()
        {
            // Writes the transform and not the Rigidbody, so physics learns of the move only when
            // transforms are synced: right here if syncAfterMove is set, otherwise later.
            transform.position += velocity * Time.deltaTime;
            if (syncAfterMove) global::Stuntfield.Engine.Physics.SyncTransforms();
        }
    }

    /// <summary>Holds its body up against gravity from the sub-step hook.</summary>
    sealed class Hover : Behaviour, IPhysicsSubstepHandler
    {
        public int calls;
        public float lastDt;
        Rigidbody rb = null!;
        protected internal override void Awake() => rb = GetComponent<Rigidbody>()!;
        /// <summary>
        /// Registration follows the enabled state, and OnDisable undoes it, so a disabled or
        /// destroyed Hover is no longer called.
        /// </summary>
        protected internal override void OnEnable() => global::Stuntfield.Engine.Physics.AddSubstepHandler(this);
        protected internal override void OnDisable() => global::Stuntfield.Engine.Physics.RemoveSubstepHandler(this);
        public void OnPhysicsSubstep(float dt)
        {
            calls++;
            lastDt = dt;
            // Equal and opposite to the weight: for the 2 kg box in the test, 19.62 N upwards.
            rb.AddForce(-global::Stuntfield.Engine.Physics.gravity * rb.mass);
        }
    }
}
