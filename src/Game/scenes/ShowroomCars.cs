using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>The sixteen cars of the showroom, in showroom order: price, currency, the four bar values and the
/// model on the turntable.</summary>
public static class ShowroomCars
{
    public sealed record Entry(string name, int price, string currency, float speed, float grip, float weight, float turbo, Color paint);

    public static readonly Entry[] All =
    {
        new("Rookie", 0, Vehicle.Coin, 0.40f, 0.45f, 0.50f, 0.30f, Color.FromBytes(240, 68, 56)),
        new("Hopper", 5000, Vehicle.Coin, 0.46f, 0.50f, 0.42f, 0.35f, Color.FromBytes(255, 176, 32)),
        new("Kestrel", 8000, Vehicle.Coin, 0.52f, 0.52f, 0.45f, 0.40f, Color.FromBytes(46, 134, 255)),
        new("Bulldog", 12000, Vehicle.Coin, 0.50f, 0.60f, 0.80f, 0.38f, Color.FromBytes(60, 180, 90)),
        new("Viper", 15000, Vehicle.Coin, 0.62f, 0.55f, 0.40f, 0.50f, Color.FromBytes(150, 80, 230)),
        new("Comet", 10, Vehicle.Gems, 0.66f, 0.58f, 0.44f, 0.58f, Color.FromBytes(250, 250, 250)),
        new("Ranger", 20000, Vehicle.Coin, 0.58f, 0.70f, 0.75f, 0.45f, Color.FromBytes(230, 120, 40)),
        new("Streak", 25000, Vehicle.Coin, 0.72f, 0.60f, 0.38f, 0.60f, Color.FromBytes(255, 90, 160)),
        new("Titan", 15, Vehicle.Gems, 0.60f, 0.75f, 0.95f, 0.50f, Color.FromBytes(80, 90, 110)),
        new("Falcon", 30000, Vehicle.Coin, 0.76f, 0.66f, 0.42f, 0.66f, Color.FromBytes(40, 200, 210)),
        new("Blaze", 40000, Vehicle.Coin, 0.80f, 0.68f, 0.46f, 0.72f, Color.FromBytes(255, 60, 30)),
        new("Nova", 20, Vehicle.Gems, 0.84f, 0.72f, 0.44f, 0.76f, Color.FromBytes(255, 220, 60)),
        new("Phantom", 50000, Vehicle.Coin, 0.86f, 0.76f, 0.50f, 0.80f, Color.FromBytes(30, 30, 40)),
        new("Tempest", 30, Vehicle.Gems, 0.90f, 0.80f, 0.48f, 0.86f, Color.FromBytes(70, 110, 255)),
        new("Monarch", 75000, Vehicle.Coin, 0.93f, 0.86f, 0.55f, 0.90f, Color.FromBytes(200, 160, 60)),
        new("Apex", 50, Vehicle.Gems, 1.00f, 0.92f, 0.52f, 1.00f, Color.FromBytes(255, 255, 255)),
    };

    /// <summary>A low-poly model of a car, its wheels resting on its origin.</summary>
    public static GameObject Model(int index, Transform parent)
    {
        var e = All[index];
        var car = new GameObject(e.name);
        car.transform.SetParent(parent, false);
        float lengthen = 1f + 0.02f * (index % 5);
        var body = new Material(MaterialKind.Lit, e.name + " paint") { color = e.paint };
        var glass = new Material(MaterialKind.Lit, "Glass") { color = Color.FromBytes(40, 60, 90) };
        var tyre = new Material(MaterialKind.Lit, "Tyre") { color = Color.FromBytes(30, 30, 34) };
        var trim = new Material(MaterialKind.Lit, "Trim") { color = Color.FromBytes(220, 220, 228) };
        Part(car, "Body", MeshBuilder.Box(new Vector3(1.9f, 0.55f, 4.1f * lengthen)), body, new Vector3(0, 0.62f, 0));
        Part(car, "Cabin", MeshBuilder.Box(new Vector3(1.6f, 0.5f, 2.0f)), glass, new Vector3(0, 1.14f, -0.25f));
        Part(car, "Roof", MeshBuilder.Box(new Vector3(1.5f, 0.08f, 1.7f)), body, new Vector3(0, 1.43f, -0.3f));
        Part(car, "Bumper", MeshBuilder.Box(new Vector3(1.95f, 0.2f, 0.2f)), trim, new Vector3(0, 0.45f, 2.05f * lengthen));
        if (index % 3 == 1) Part(car, "Spoiler", MeshBuilder.Box(new Vector3(1.8f, 0.08f, 0.4f)), trim, new Vector3(0, 1.15f, -1.95f * lengthen));
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var w = Part(car, "Wheel", MeshBuilder.Cylinder(0.38f, 0.3f, 14), tyre, new Vector3(x, 0.38f, z * lengthen));
            w.transform.localRotation = VectorUtil.Euler(0, 0, 90);
        }
        car.SetActive(false);
        return car;
    }

    static GameObject Part(GameObject car, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
