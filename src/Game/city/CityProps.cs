/*
 * Builds the template objects that city props are made from, each with a mesh, a material and a
 * collider, and a Rigidbody only where the prop should move. The yard items and the falling crate
 * go through the shared Template helper, while the parked car is assembled by hand because its
 * bodies are separate child objects under one collider. Apart from the crate, which is centred on
 * its origin, the props are modelled upwards from about y = 0, so they can be placed by their
 * ground point.
 */
using System.Numerics;
using Stuntfield.Content.Layout;
using Stuntfield.Content.Props;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>The templates of the city's streamed props: the numbered pools' set (a parked car with its variants at
/// index 0, the level props after it), the name-addressed items of the yards, and the stunt park's falling crate.</summary>
public static class CityProps
{
    /// <summary>
    /// Most of these names serve both as template names and as keys of the YardTemplates
    /// dictionary, so code that looks a prop up should use the constants.
    /// </summary>
    public const string ParkedCar = "Parked Car", Container = "Container", ContainerBlue = "Container Blue", ContainerOrange = "Container Orange",
        Barrel = "Barrel", Sphere = "Sphere", Pallet = "Pallet", Crate = "Falling Crate";
    /// <summary>
    /// Has to list the same names that YardTemplates fills in; a name added only here would have no
    /// template behind it.
    /// </summary>
    public static readonly string[] YardItems = { Container, ContainerBlue, ContainerOrange, Barrel, Sphere, Pallet };
    /// <summary>Size of a parked car and of a shipping container, metres.</summary>
    public static readonly Vector3 CarSize = new(1.9f, 1.5f, 4.4f), ContainerSize = new(2.4f, 2.6f, 6.1f);
    public const float CrateSide = 1.4f, CrateLife = 9f;

    /// <summary>
    /// ParkedCarTemplate picks from this by index with a fixed seed, so reordering or resizing the
    /// list repaints the variants.
    /// </summary>
    static readonly Color[] Paints = { Color.Hex("#D62828"), Color.Hex("#F1FAEE"), Color.Hex("#1D3557"), Color.Hex("#2A9D8F"), Color.Hex("#6C757D"), Color.Hex("#E9C46A") };

    /// <summary>Pool templates in index order; index 0 is the parked car.</summary>
    public static List<GameObject> ForPools()
    {
        // Slot 0 is overwritten, not inserted, so the other props keep their indices; the list
        // must therefore hold at least one entry.
        var list = PropTemplates.ForPools();
        list[0] = ParkedCarTemplate();
        return list;
    }

    /// <summary>A parked car: three body variants (one is kept when an instance is made) and a roof sign as the
    /// last child. Solid but not loose, so a parked row stays put when the player clips it.</summary>
    static GameObject ParkedCarTemplate()
    {
        var mat = new Material("Parked Cars", MaterialKind.Lit, Color.white);
        var root = GameObject.CreateTemplate(ParkedCar);
        // One box on the root serves whichever body is shown. Its centre is at half the height, so
        // it reaches from the ground to 1.5 m, and with no Rigidbody added the car stays fixed.
        root.AddComponent<BoxCollider>().Do(b => { b.size = CarSize; b.center = new Vector3(0f, CarSize.Y * 0.5f, 0f); });
        // The constant seed gives the variants the same paints on each run. One paint is drawn per
        // variant, in the order of the table below.
        var rnd = new Random(3);
        foreach (var (name, cabinLength, cabinBack, tall) in new[] { ("Sedan", 2.2f, -0.3f, 0f), ("Van", 3.4f, -0.4f, 0.5f), ("Pickup", 1.5f, 0.4f, 0.1f) })
        {
            var d = new MeshData();
            var paint = Paints[rnd.Next(Paints.Length)];
            MeshBuilder.AddBox(d, new Vector3(CarSize.X, 0.75f, CarSize.Z), new Vector3(0f, 0.7f, 0f), paint);
            // The cabin's centre rises by half of the extra height, so its underside stays at 1.05
            // m, just inside the body's top at 1.075 m. The sedan's roof ends at 1.65 m and the
            // van's at 2.15 m.
            MeshBuilder.AddBox(d, new Vector3(CarSize.X - 0.2f, 0.6f + tall, cabinLength), new Vector3(0f, 1.35f + tall * 0.5f, cabinBack), Color.Hex("#22303C"));
            foreach (float x in new[] { -0.85f, 0.85f })
                foreach (float z in new[] { -1.35f, 1.35f })
                    MeshBuilder.AddCylinder(d, 0.36f, 0.36f, 0.3f, 8, new Vector3(x, 0.36f, z), Color.Hex("#1B1B1E"));
            var variant = GameObject.CreateTemplate(name);
            variant.transform.SetParent(root.transform, false);
            variant.AddComponent<MeshFilter>().sharedMesh = d.ToMesh(name);
            variant.AddComponent<MeshRenderer>().sharedMaterial = mat;
            // Each body starts switched off, so the three never show on top of one another by
            // default.
            variant.SetActive(false);
        }
        // Created after the loop because it must be the last child; a variant parented later would
        // take that place.
        var sign = GameObject.CreateTemplate("Roof Sign");
        sign.transform.SetParent(root.transform, false);
        sign.transform.localPosition = new Vector3(0f, 2.05f, -0.3f);
        sign.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.5f, 0.12f, 0.3f), Color.Hex("#FFD166"));
        sign.AddComponent<MeshRenderer>().sharedMaterial = mat;
        // Attached once all four children are in place under the root.
        root.AddComponent<CheckForChildObjects>();
        return root;
    }

    /// <summary>The yards' items by name: containers (solid), barrels (loose), buoys (loose), pallets (solid).</summary>
    public static Dictionary<string, GameObject> YardTemplates()
    {
        var mat = new Material("Yard Props", MaterialKind.Lit, Color.white);
        // Ordinal comparison makes lookups exact and case-sensitive.
        var t = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (name, colour) in new[] { (Container, "#B23A48"), (ContainerBlue, "#33658A"), (ContainerOrange, "#F26419") })
        {
            var d = new MeshData();
            // Lifted by half its height to stand on the ground. The ribs that follow run from -2.7
            // to 2.7 in steps of 0.9, seven in all; the 2.71 limit absorbs float rounding so the
            // last one is not lost. They stick out 0.03 m on each side.
            MeshBuilder.AddBox(d, ContainerSize, new Vector3(0f, ContainerSize.Y * 0.5f, 0f), Color.Hex(colour));
            // Ribs along the sides.
            for (float z = -2.7f; z <= 2.71f; z += 0.9f)
                MeshBuilder.AddBox(d, new Vector3(ContainerSize.X + 0.06f, ContainerSize.Y - 0.2f, 0.12f), new Vector3(0f, ContainerSize.Y * 0.5f, z), Color.Lerp(Color.Hex(colour), Color.black, 0.25f));
            // The collider is the plain box without the ribs, and a mass of 0 means no Rigidbody,
            // so containers do not move when hit.
            t[name] = Template(name, d, mat, c => c.AddComponent<BoxCollider>().Do(b => { b.size = ContainerSize; b.center = new Vector3(0f, ContainerSize.Y * 0.5f, 0f); }), 0f);
        }
        // The mesh and the capsule share radius, height and centre; change them together or the
        // barrel will float or sink. The mass of 30 makes it loose.
        t[Barrel] = Template(Barrel, MeshBuilder.AddCylinder(new MeshData(), 0.42f, 0.42f, 1.1f, 10, new Vector3(0f, 0.55f, 0f), Color.Hex("#2F6690")), mat,
            c => c.AddComponent<CapsuleCollider>().Do(k => { k.radius = 0.42f; k.height = 1.1f; k.center = new Vector3(0f, 0.55f, 0f); }), 30f);
        var ball = new MeshData();
        // The sphere is made around the origin and then raised by its radius, so it rests on the
        // ground like the collider below.
        ball.Append(MeshBuilder.Sphere(0.6f, 10, 6, Color.Hex("#F94144")), Matrix4x4.CreateTranslation(0f, 0.6f, 0f));
        t[Sphere] = Template(Sphere, ball, mat, c => c.AddComponent<SphereCollider>().Do(s => { s.radius = 0.6f; s.center = new Vector3(0f, 0.6f, 0f); }), 12f);
        var pallet = new MeshData();
        // The base ends at 0.145 m and the load spans 0.15 to 1.05 m. The single collider, centred
        // at 0.52 m and 1.05 m high, covers both.
        MeshBuilder.AddBox(pallet, new Vector3(1.2f, 0.15f, 1.2f), new Vector3(0f, 0.07f, 0f), Color.Hex("#B08968"));
        MeshBuilder.AddBox(pallet, new Vector3(1.1f, 0.9f, 1.1f), new Vector3(0f, 0.6f, 0f), Color.Hex("#DDB892"));
        t[Pallet] = Template(Pallet, pallet, mat, c => c.AddComponent<BoxCollider>().Do(b => { b.size = new Vector3(1.2f, 1.05f, 1.2f); b.center = new Vector3(0f, 0.52f, 0f); }), 0f);
        return t;
    }

    /// <summary>A loose crate that removes itself after <see cref="CrateLife"/> seconds.</summary>
    public static GameObject FallingCrate()
    {
        // Centred on the origin, so the collider needs no offset. The band is 0.04 m wider than
        // the crate, which keeps its faces from coinciding with the crate's sides.
        var d = new MeshData();
        MeshBuilder.AddBox(d, new Vector3(CrateSide, CrateSide, CrateSide), Vector3.Zero, Color.Hex("#C68B59"));
        MeshBuilder.AddBox(d, new Vector3(CrateSide + 0.04f, 0.18f, CrateSide + 0.04f), Vector3.Zero, Color.Hex("#8D5B3A"));
        var crate = Template(Crate, d, new Material("Crates", MaterialKind.Lit, Color.white), c => c.AddComponent<BoxCollider>().size = new Vector3(CrateSide, CrateSide, CrateSide), 18f);
        crate.AddComponent<RemoveAfter>().seconds = CrateLife;
        return crate;
    }

    /// <summary>
    /// The callback lets each prop choose its own collider type and shape. A mass of zero or less
    /// leaves out the Rigidbody, which is what separates solid props from loose ones.
    /// </summary>
    static GameObject Template(string name, MeshData mesh, Material mat, Action<GameObject> collider, float mass)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        collider(go);
        if (mass > 0f) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>
    /// Lets a component be configured inside an expression, such as the collider lambdas above; it
    /// returns nothing, so it ends the chain.
    /// </summary>
    static void Do<T>(this T c, Action<T> a) => a(c);
}
