using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

public static partial class CarFactory
{
    /// <summary>Creates the drawn model of car <paramref name="index"/> alone, in one material: no body, collider,
    /// wheel rays or driving parts, so it passes through everything (a ghost or a replay of a run).</summary>
    /// <param name="wheels">The four wheel visuals, front left, front right, rear left, rear right; each turns about its
    /// own axle (spin about X, steer about Y) from its resting place.</param>
    public static GameObject BuildShell(int index, Material material, string name, out Transform[] wheels)
    {
        var tuning = CarCatalogue.Get(index);
        var L = tuning.layout;
        var root = new GameObject(name);
        var body = Child(root, "Body", Vector3.Zero);
        body.AddComponent<MeshFilter>().sharedMesh = BodyMesh(tuning);
        body.AddComponent<MeshRenderer>().sharedMaterial = material;

        var (mesh, flush) = Wheels(tuning);
        float restDrop = L.suspensionTravel - Suspension(tuning).sag;
        wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var mount = WheelMount(tuning, i);
            var visual = Child(root, WheelName(i), mount + new Vector3(i % 2 == 0 ? -flush : flush, -restDrop, 0f));
            visual.AddComponent<MeshFilter>().sharedMesh = mesh;
            visual.AddComponent<MeshRenderer>().sharedMaterial = material;
            wheels[i] = visual.transform;
        }
        return root;
    }
}
