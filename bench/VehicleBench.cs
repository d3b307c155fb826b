using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Bench;

/// <summary>Physics cost of cars per fixed step: one car, and the player with five AI cars lapping a circuit.</summary>
public static class VehicleBench
{
    public static void Run()
    {
        Debug.EchoToConsole = false;
        Measure.Print("vehicles.one_car_step", StepCost(0, out var oneAlloc), "ms");
        Measure.Print("vehicles.one_car_alloc_per_step", oneAlloc, "bytes");
        Measure.Print("vehicles.six_car_step", StepCost(5, out var sixAlloc), "ms");
        Measure.Print("vehicles.six_car_alloc_per_step", sixAlloc, "bytes");
    }

    /// <summary>Milliseconds per 0.02 s frame (one physics step) with the player driving and <paramref name="aiCars"/> AI cars.</summary>
    static double StepCost(int aiCars, out double bytesPerStep)
    {
        using var host = new GameHost(new HeadlessBackend());
        var circuit = VehicleLabCourse.Circuit(Vector3.Zero);
        VehicleController? player = null;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "vehicle-bench", () =>
            {
                var g = new GameObject("Ground");
                g.transform.position = new Vector3(0f, -1f, 0f);
                g.AddComponent<BoxCollider>().size = new Vector3(2000f, 2f, 2000f);
                player = CarFactory.Build(4, new Vector3(0f, 0f, -40f), Quaternion.Identity, "Car").GetComponent<VehicleController>();
                for (int i = 0; i < aiCars; i++)
                {
                    int at = i * circuit.Count / Math.Max(1, aiCars);
                    var car = CarFactory.Build(i + 1, circuit[at], VectorUtil.LookRotation(circuit[(at + 1) % circuit.Count] - circuit[at], Vector3.UnitY));
                    var ai = car.GetComponent<FollowAIDriver>()!;
                    ai.SetPath(circuit, true);
                    ai.enabled = true;
                }
            }),
        });
        host.Start("0");
        host.RunSeconds(1f, 0.02f);
        int frame = 0;
        void Step()
        {
            // The player weaves with throttle so the tyres and the drivetrain do real work.
            player!.SetInputs(1f, 0f, MathF.Sin(frame++ * 0.02f), 0f, false);
            host.RunFrame(0.02f);
        }
        bytesPerStep = Measure.BytesPer(200, 500, Step);
        return Measure.MillisecondsPer(100, 1000, Step);
    }
}
