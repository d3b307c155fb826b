using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    /// <summary>Town speed of the computer-driven cars, m/s (about 30 mph); a loop this long gets a second car.</summary>
    public const float TrafficSpeed = 13f, SecondCarLoop = 1400f;
    /// <summary>The everyday models of the catalogue the traffic uses, in turn.</summary>
    static readonly int[] TrafficModels = { 0, 2, 4, 1, 3, 5, 6, 7 };
    public const string TrafficName = "Traffic";

    sealed partial class Builder
    {
        /// <summary>A few cars circling on the lanes, driven by the follow-AI along the map's traffic loops.</summary>
        public void Traffic()
        {
            int n = 0;
            foreach (var loop in map.TrafficLoops)
            {
                float length = 0f;
                for (int i = 1; i < loop.Count; i++) length += Vector3.Distance(loop[i - 1], loop[i]);
                int cars = length > SecondCarLoop ? 2 : 1;
                for (int k = 0; k < cars; k++)
                {
                    // Start mid-road, where the lane runs straight.
                    int at = (loop.Count * k / cars + 3) % loop.Count;
                    var p = loop[at];
                    var next = loop[(at + 1) % loop.Count];
                    var car = CarFactory.Build(TrafficModels[n % TrafficModels.Length], p + Vector3.UnitY * 0.6f,
                        VectorUtil.LookRotation(next - p, Vector3.UnitY), TrafficName);
                    car.name = $"{TrafficName} {n}";
                    var driver = car.GetComponent<FollowAIDriver>()!;
                    driver.SetPath(loop, closedLoop: true);
                    driver.maxSpeed = TrafficSpeed;
                    // A short look-ahead keeps the car on its own side through the junction corners.
                    driver.lookAhead = 4f;
                    driver.lookAheadPerSpeed = 0.3f;
                    driver.enabled = true;
                    w.trafficCars.Add(car);
                    // The watcher lives on the traffic holder, so it keeps watching while its car is switched off.
                    var watch = new GameObject(car.name + " Watch");
                    watch.transform.SetParent(w.traffic.transform, false);
                    watch.AddComponent<TrafficCar>().car = car;
                    n++;
                }
            }
        }
    }
}
