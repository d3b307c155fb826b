using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Scenes.Labs;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Physics cost of cars per fixed step: one car, and the player with five AI cars lapping a circuit.</summary>
public static class VehicleBench
{
    public static void Run()
    {
        Measure.Print("vehicles.one_car_step", StepCost(0, out var oneAlloc), "ms");
        Measure.Print("vehicles.one_car_alloc_per_step", oneAlloc, "bytes");
        Measure.Print("vehicles.six_car_step", StepCost(5, out var sixAlloc), "ms");
        Measure.Print("vehicles.six_car_alloc_per_step", sixAlloc, "bytes");
        CityFrame();
    }

    /// <summary>Milliseconds per 0.02 s frame (one physics step) with the player driving and <paramref name="aiCars"/> AI cars.</summary>
    static double StepCost(int aiCars, out double bytesPerStep)
    {
        using var host = TestHost.Create();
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

    /// <summary>A full headless frame (physics and logic) of a city-sized scene: the player's car driven by the AI
    /// driver down a long, gently winding road between 2,000 static blocks and past 200 resting props.</summary>
    static void CityFrame()
    {
        const float RoadLength = 2400f;
        using var host = TestHost.Create();
        VehicleController? player = null;
        var props = new List<Rigidbody>();
        var path = new List<Vector3>();
        for (float z = 0f; z <= RoadLength - 200f; z += 20f) path.Add(new Vector3(6f * MathF.Sin(z / 80f), 0f, z));
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "city-bench", () =>
            {
                var g = new GameObject("Road");
                g.transform.position = new Vector3(0f, -1f, RoadLength * 0.5f - 100f);
                g.AddComponent<BoxCollider>().size = new Vector3(120f, 2f, RoadLength);
                for (int i = 0; i < 2000; i++)
                {
                    // Blocks in three rows on both sides, clear of the road.
                    float side = i % 2 == 0 ? -1f : 1f;
                    int row = (i / 2) % 3;
                    float z = (i / 6) * 6.6f;
                    float height = 3f + (i * 7 % 11);
                    var b = new GameObject("Block");
                    b.transform.position = new Vector3(side * (20f + row * 9f), height * 0.5f, z);
                    b.AddComponent<BoxCollider>().size = new Vector3(6f, height, 5f);
                }
                for (int i = 0; i < 200; i++)
                {
                    var p = new GameObject("Prop");
                    p.transform.position = new Vector3(i % 2 == 0 ? -12f : 12f, 0.3f, (i / 2) * 20f + 5f);
                    p.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
                    var rb = p.AddComponent<Rigidbody>();
                    rb.mass = 20f;
                    props.Add(rb);
                }
                var car = CarFactory.Build(4, path[0], Quaternion.Identity, "Player");
                player = car.GetComponent<VehicleController>();
                var ai = car.GetComponent<FollowAIDriver>()!;
                ai.SetPath(path, false);
                ai.enabled = true;
            }),
        });
        host.Start("0");
        // Props settle and fall asleep, the car gets up to speed.
        host.RunSeconds(3f, 0.02f);
        var start = player!.transform.position;
        void Frame() => host.RunFrame(0.02f);
        double bytes = Measure.BytesPer(150, 500, Frame);
        double ms = Measure.MillisecondsPer(150, 1000, Frame);
        int sleeping = 0;
        foreach (var rb in props) if (rb.IsSleeping()) sleeping++;
        Measure.Print("vehicles.city_frame", ms, "ms");
        Measure.Print("vehicles.city_alloc_per_frame", bytes, "bytes");
        Measure.Print("vehicles.city_props_sleeping", sleeping, "props");
        Measure.Print("vehicles.city_car_distance", Vector3.Distance(start, player.transform.position), "m");
    }
}
