using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Testing;

namespace Engine.Tests.Vehicles;

/// <summary>A headless scene with flat asphalt (or a course built by the test) and one catalogue car.</summary>
internal sealed class VehicleWorld : IDisposable
{
    public GameHost Host { get; }
    public GameObject CarObject { get; private set; } = null!;
    public VehicleController Car { get; private set; } = null!;
    public Rigidbody Body => Car.rigid!;

    public VehicleWorld(int carIndex, Action? course = null, Vector3? start = null, Quaternion? heading = null, float groundHalf = 1500f)
    {
        Host = TestHost.Create();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "vehicle-test", () =>
            {
                Ground(groundHalf);
                course?.Invoke();
                CarObject = CarFactory.Build(carIndex, start ?? Vector3.Zero, heading ?? Quaternion.Identity, "Car");
                Car = CarObject.GetComponent<VehicleController>()!;
            }),
        });
        Host.Start("0");
        // Let the suspension settle before the test drives.
        Host.RunSeconds(1f);
    }

    public static GameObject Ground(float half)
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0f, -1f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(half * 2f, 2f, half * 2f);
        return g;
    }

    public static GameObject Block(string name, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        g.transform.rotation = rotation;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    public void Drive(float accel, float brake, float steer, float handbrake = 0f, bool boost = false) =>
        Car.SetInputs(accel, brake, steer, handbrake, boost);

    /// <summary>Runs fixed-step frames (one physics step each) for this long.</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds, 0.02f);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds, 0.02f);

    /// <summary>Runs one physics step at a time, calling <paramref name="each"/> after every step, until it returns false.</summary>
    public void Step(Func<bool> each, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += 0.02f)
        {
            Host.RunFrame(0.02f);
            if (!each()) return;
        }
    }

    public float Up => Vector3.Dot(Car.transform.up, Vector3.UnitY);

    public void Dispose() => Host.Dispose();
}
