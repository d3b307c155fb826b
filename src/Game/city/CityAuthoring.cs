using System.Numerics;
using Stuntfield.Content.Layout;
using Stuntfield.Content.Props;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>The city's hand-placed props as a designer lays them out: one holder per parked-prop spot of the map,
/// its props as named children. The layout tools turn these holders into the records the game streams.</summary>
public static class CityAuthoring
{
    public const string RootName = "City Authoring";

    /// <summary>A holder of a prop cluster (numbered pools) or of an item chunk (name-addressed items).</summary>
    public sealed record Holder(GameObject Go, PropCluster Spot, bool IsChunk);

    public static List<Holder> Build(CityMap map, out GameObject root)
    {
        root = new GameObject(RootName);
        var holders = new List<Holder>();
        foreach (var spot in map.ParkedClusters)
        {
            var rnd = new Random(spot.Seed);
            bool chunk = spot.District == DistrictKind.Harbour;
            var go = new GameObject(spot.Name);
            go.transform.SetParent(root.transform, false);
            go.transform.SetPositionAndRotation(spot.Centre, VectorUtil.Euler(0f, spot.Heading, 0f));
            if (chunk)
            {
                var tool = go.AddComponent<CreateLevelNew>();
                tool.parentObj = go;
                Yard(go, rnd);
            }
            else
            {
                go.AddComponent<CreateLevel_>();
                go.AddComponent<RBhandler>();
                if (spot.Name.StartsWith("Kerb", StringComparison.Ordinal)) Kerb(go, rnd);
                else CarPark(go, rnd);
            }
            holders.Add(new Holder(go, spot, chunk));
        }
        return holders;
    }

    static void Put(GameObject holder, string name, float x, float z, float heading, float y = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform, false);
        go.transform.localPosition = new Vector3(x, CityMap.KerbHeight + y, z);
        go.transform.localRotation = VectorUtil.Euler(0f, heading, 0f);
    }

    /// <summary>A car park: two rows of parked cars facing a middle aisle, cones and a tyre stack at the aisle's
    /// ends, barriers along one side.</summary>
    static void CarPark(GameObject h, Random rnd)
    {
        for (int i = 0; i < 10; i++)
        {
            if (rnd.Next(4) == 0) continue;
            float x = -27f + i * 6f;
            Put(h, CityProps.ParkedCar, x, -9f, 0f);
            if (rnd.Next(3) != 0) Put(h, CityProps.ParkedCar, x, 9f, 180f);
        }
        foreach (float x in new[] { -34f, 34f })
        {
            Put(h, "Cone", x, -2f, 0f);
            Put(h, "Cone", x, 2f, 0f);
        }
        Put(h, "Wheel", 30f, -22f, 0f, 0.2f);
        Put(h, "Wheel", 30f, -22f, 25f, 0.62f);
        for (int i = 0; i < 4; i++) Put(h, "Barrier", -20f + i * 4f, 24f, 0f);
        if (rnd.Next(2) == 0) Put(h, "RoadBlock", 0f, -30f, 0f);
        Put(h, "Barrel", -30f, 22f, 0f);
        Put(h, "Barrel", -29f, 23f, 0f);
    }

    /// <summary>Kerb-side parking on the pavement along a block front, with a cone at each end.</summary>
    static void Kerb(GameObject h, Random rnd)
    {
        int cars = 3 + rnd.Next(4);
        for (int i = 0; i < cars; i++) Put(h, CityProps.ParkedCar, 0f, -20f + i * 7f, 0f);
        Put(h, "Cone", 0f, -25f, 0f);
        Put(h, "Cone", 0f, -20f + cars * 7f - 2f, 0f);
    }

    /// <summary>A container yard: stacks of containers in rows, barrels by the stacks, buoys and pallets.</summary>
    static void Yard(GameObject h, Random rnd)
    {
        string[] boxes = { CityProps.Container, CityProps.ContainerBlue, CityProps.ContainerOrange };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 6; col++)
            {
                if (rnd.Next(5) == 0) continue;
                float x = -25f + col * 10f, z = -24f + row * 20f;
                int high = 1 + rnd.Next(3);
                for (int k = 0; k < high; k++) Put(h, boxes[rnd.Next(boxes.Length)], x, z, 90f, k * CityProps.ContainerSize.Y);
            }
        for (int i = 0; i < 4; i++) Put(h, CityProps.Barrel, -30f + i * 1.1f, 32f, 0f);
        for (int i = 0; i < 3; i++) Put(h, CityProps.Pallet, 20f + i * 1.6f, 32f, 0f);
        Put(h, CityProps.Sphere, 34f, -34f, 0f);
        Put(h, CityProps.Sphere, -34f, -34f, 0f);
    }
}
