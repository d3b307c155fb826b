using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Testing;

namespace Game.Tests.Worlds;

/// <summary>The ticket booth's arm is up before the car gets to it, however fast the car comes.</summary>
public class TicketBoothTests
{
    [Theory]
    [InlineData(0f)]   // as fast as the autopilot drives the opening
    [InlineData(40f)]  // launched towards the booth much faster
    [InlineData(70f)]  // near the cars' top speed
    public void TheArm_IsOpen_WhenTheCarReachesIt(float launch)
    {
        var level = CareerSet.Classic.Level(4);
        using var game = HeadlessGame.Career(ModeTable.Classic, level.Scene, autopilot: true);
        var pole = game.Object("Poll").transform;
        var booth = pole.parent!;
        Assert.True(game.RunUntil(() => GameObject.FindWithTag("Car") != null, 3f), "no car");
        var car = GameObject.FindWithTag("Car")!;
        var body = car.GetComponent<Rigidbody>()!;
        float Ahead() => Vector3.Dot(booth.position - car.transform.position, booth.forward);
        Assert.True(Ahead() > 10f, $"the car starts {Ahead():0.0} m before the booth");
        if (launch > 0f)
        {
            Assert.True(game.RunUntil(() => Vector3.Distance(body.velocity, Vector3.Zero) > 1f, 5f), "the car never moved");
            body.velocity = booth.forward * launch;
        }
        // The car's nose is about two metres ahead of its centre.
        Assert.True(game.RunUntil(() => Ahead() < 2.5f, 30f), "the car never reached the booth");
        float speed = body.velocity.Length();
        Assert.True(speed > 10f, $"the car reached the booth at only {speed:0.0} m/s");
        float angle = pole.localEulerAngles.Z;
        Assert.True(angle > 60f && angle < 100f, $"the arm stood at {angle:0}° as the car reached it at {speed:0.0} m/s");
    }
}
