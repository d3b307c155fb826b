/*
 * Builds prop templates in code from simple meshes, colliders and optional rigid bodies. ForPools
 * makes the numbered set: each prop goes through Template, which joins mesh, material, collider
 * and mass, while Finish turns assembled mesh data into a named mesh with bounds. Fragments builds
 * a separate hierarchy of loose pieces for a broken object, and UnitBeam a mesh meant to be
 * stretched. Most shapes are raised by half their height so that their origin lies at ground
 * level.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content.Props;

/// <summary>The procedural templates of the level props: one per pool index, the fragments of a breakable, beams.</summary>
public static class PropTemplates
{
    /// <summary>Templates in pool-index order: 0 crate with a lamp, 1 Cone, 2 Barrel, 3 Barrier, 4 RoadBlock, 5 Wheel, 6 Arrow.</summary>
    public static List<GameObject> ForPools()
    {
        var mat = new Material("Props", MaterialKind.Lit, Color.white);
        // The centre height 0.8 is half of 1.6, so the crate stands on its origin; mesh and
        // collider repeat the same numbers and must be changed together.
        var crate = Template("Crate", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f), Color.Hex("#C68B59"), new Vector3(0f, 0.8f, 0f)), mat, 40f,
            c => c.AddComponent<BoxCollider>().Do(b => { b.size = new Vector3(1.6f, 1.6f, 1.6f); b.center = new Vector3(0f, 0.8f, 0f); }));
        // The lamp has to stay the crate's last child: RBhandler switches the last child of pool 0
        // props on or off by height. It has no collider, so it adds nothing to the crate's
        // physical shape.
        var lamp = GameObject.CreateTemplate("Lamp");
        lamp.transform.SetParent(crate.transform, false);
        lamp.transform.localPosition = new Vector3(0f, 1.75f, 0f);
        lamp.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.2f, 8, 6, Color.Hex("#FFD166"));
        lamp.AddComponent<MeshRenderer>().sharedMaterial = mat;

        // The tapered body is 0.9 high around y 0.5, so it runs from 0.05 to 0.95 and sinks into
        // the foot plate, which fills 0 to 0.08; the overlap leaves no gap between them.
        var coneMesh = Finish(MeshBuilder.AddBox(MeshBuilder.AddCylinder(new MeshData(), 0.35f, 0.05f, 0.9f, 10, new Vector3(0f, 0.5f, 0f), Color.Hex("#FF7B00")),
            new Vector3(0.8f, 0.08f, 0.8f), new Vector3(0f, 0.04f, 0f), Color.Hex("#FF7B00")), "Cone");
        var cone = Template("Cone", coneMesh, mat, 4f, c => c.AddComponent<BoxCollider>().Do(b => { b.size = new Vector3(0.7f, 0.95f, 0.7f); b.center = new Vector3(0f, 0.48f, 0f); }));
        var barrel = Template("Barrel", Finish(MeshBuilder.AddCylinder(new MeshData(), 0.45f, 0.45f, 1.2f, 12, new Vector3(0f, 0.6f, 0f), Color.Hex("#2A9D8F")), "Barrel"), mat, 25f,
            c => c.AddComponent<CapsuleCollider>().Do(k => { k.radius = 0.45f; k.height = 1.2f; k.center = new Vector3(0f, 0.6f, 0f); }));
        var barrier = Template("Barrier", Stripes(new Vector3(3f, 1f, 0.4f)), mat, 80f,
            c => c.AddComponent<BoxCollider>().Do(b => { b.size = new Vector3(3f, 1f, 0.4f); b.center = new Vector3(0f, 0.5f, 0f); }));
        var block = Template("RoadBlock", MeshBuilder.Box(new Vector3(2.4f, 1.1f, 1f), Color.Hex("#CED4DA"), new Vector3(0f, 0.55f, 0f)), mat, 300f,
            c => c.AddComponent<BoxCollider>().Do(b => { b.size = new Vector3(2.4f, 1.1f, 1f); b.center = new Vector3(0f, 0.55f, 0f); }));
        var wheelMesh = MeshBuilder.Torus(0.45f, 0.22f, 14, 6, Color.Hex("#343A40"));
        // The wheel is not raised like the other props: its collider stays centred on the origin,
        // so a wheel placed at ground height would be half sunk.
        var wheel = Template("Wheel", wheelMesh, mat, 15f, c => c.AddComponent<SphereCollider>().Do(s => s.radius = 0.65f));
        // The board hangs over the road from a post on the rail; only the post is solid, so the board never snags a car.
        var arrowMesh = Finish(MeshBuilder.AddBox(MeshBuilder.AddBox(new MeshData(), new Vector3(ArrowBoard.X, ArrowBoard.Y, 0.15f), new Vector3(0f, 1.6f, 0f), Color.white),
            new Vector3(0.15f, 1.2f, 0.15f), new Vector3(0f, 0.55f, 0f), Color.Hex("#495057")), "Arrow");
        // Mass 0 means Template adds no Rigidbody, so the sign stays put when hit.
        var arrow = Template("Arrow", arrowMesh, mat, 0f, c => c.AddComponent<BoxCollider>().Do(b => { b.size = new Vector3(0.3f, 1.2f, 0.3f); b.center = new Vector3(0f, 0.6f, 0f); }));
        // Replaces the shared prop material that Template assigned. Box faces are mapped in
        // metres, so the scale is one over the board's size: 2.2 m times 1/2.2 gives exactly one
        // texture width.
        arrow.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Arrow Sign", MaterialKind.Lit, Color.white)
            { mainTexture = SignTexture(), mainTextureScale = new Vector2(1f / ArrowBoard.X, 1f / ArrowBoard.Y) };
        // The order is a contract with PoolIndex.Of, whose result is used as the index into this
        // list. The crate comes first because unrecognised names map to 0.
        return new List<GameObject> { crate, cone, barrel, barrier, block, wheel, arrow };
    }

    /// <summary>Width and height of the arrow sign's board, metres.</summary>
    public static readonly Vector2 ArrowBoard = new(2.2f, 1.1f);

    /// <summary>A yellow board with a dark "straight on" chevron, filling the board once (box faces are mapped in metres).</summary>
    static Texture2D SignTexture()
    {
        var icon = TextureBuilder.Icon(IconShape.ArrowUp, 64, Color.Hex("#212529"));
        var sign = new Texture2D(128, 64) { name = "Arrow Sign", wrapMode = TextureWrapMode.Clamp };
        var board = Color.Hex("#FFD166");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
            {
                // A dark frame four pixels wide on all sides of the 128 by 64 texture.
                bool rim = x < 4 || x >= 124 || y < 4 || y >= 60;
                // Centres the 64-pixel icon: columns 32 to 95 read icon columns 0 to 63. Elsewhere
                // the default colour has alpha 0, so the test below falls through to the board
                // colour.
                var c = x is >= 32 and < 96 ? icon.GetPixel(x - 32, y) : default;
                sign.SetPixel(x, y, rim ? Color.Hex("#212529") : c.a > 0.5f ? c : board);
            }
        sign.Apply();
        return sign;
    }

    /// <summary>A template with a mesh, a collider and, when <paramref name="mass"/> is above 0, a loose body.</summary>
    static GameObject Template(string name, Mesh mesh, Material mat, float mass, Action<GameObject> collider)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        collider(go);
        // Without a Rigidbody the prop is a fixed obstacle; with one it can be knocked about.
        if (mass > 0f) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>
    /// Builds a striped panel in the upper half of the given size, standing on two legs that fill
    /// the lower half. For a size of 3 by 1 the five stripes are 0.6 wide with centres at -1.2,
    /// -0.6, 0, 0.6 and 1.2, the panel spans y 0.5 to 1, and the legs stand at x -1.2 and 1.2.
    /// </summary>
    static Mesh Stripes(Vector3 size)
    {
        var d = new MeshData();
        int n = 5;
        // Even stripes are red, so with an odd count both ends are red.
        for (int i = 0; i < n; i++)
            MeshBuilder.AddBox(d, new Vector3(size.X / n, size.Y * 0.5f, size.Z), new Vector3(-size.X / 2f + size.X / n * (i + 0.5f), size.Y * 0.75f, 0f),
                i % 2 == 0 ? Color.Hex("#E63946") : Color.Hex("#F8F9FA"));
        MeshBuilder.AddBox(d, new Vector3(0.2f, size.Y * 0.5f, 0.2f), new Vector3(-size.X / 2f + 0.3f, size.Y * 0.25f, 0f), Color.Hex("#495057"));
        MeshBuilder.AddBox(d, new Vector3(0.2f, size.Y * 0.5f, 0.2f), new Vector3(size.X / 2f - 0.3f, size.Y * 0.25f, 0f), Color.Hex("#495057"));
        return Finish(d, "Barrier");
    }

    /// <summary>
    /// Bounds are worked out here, after the last box or cylinder has been added, so they cover the
    /// whole shape.
    /// </summary>
    static Mesh Finish(MeshData d, string name)
    {
        var m = d.ToMesh(name);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A beam one unit high standing on its base, so its y scale is its height.</summary>
    public static Mesh UnitBeam() => Finish(MeshBuilder.AddCylinder(new MeshData(), 0.5f, 0.5f, 1f, 12, new Vector3(0f, 0.5f, 0f), Color.white), "Beam");

    /// <summary>The broken version of a breakable: a child "fragments" whose pieces each have a body and a collider.</summary>
    public static GameObject Fragments(Vector3 size, Color color, int perSide = 2)
    {
        var root = GameObject.CreateTemplate("Fragments");
        var holder = GameObject.CreateTemplate("fragments");
        holder.transform.SetParent(root.transform, false);
        var mat = new Material("Fragments", MaterialKind.Lit, Color.white);
        // perSide must be at least 1. The piece count is its cube: 2 gives 8 bodies, 3 already
        // gives 27.
        var piece = size / perSide;
        // Pieces are shrunk to 92 percent of their cell so that neighbouring colliders start apart
        // instead of touching. One mesh serves all of them.
        var mesh = MeshBuilder.Box(piece * 0.92f, color);
        for (int x = 0; x < perSide; x++)
            for (int y = 0; y < perSide; y++)
                for (int z = 0; z < perSide; z++)
                {
                    var p = GameObject.CreateTemplate("Piece");
                    p.transform.SetParent(holder.transform, false);
                    // Cells are centred on x and z but start at 0 in y, matching props that stand
                    // on their origin. For size 2 and perSide 2 the x centres are -0.5 and 0.5,
                    // the y centres 0.5 and 1.5.
                    p.transform.localPosition = new Vector3((x + 0.5f) * piece.X - size.X / 2f, (y + 0.5f) * piece.Y, (z + 0.5f) * piece.Z - size.Z / 2f);
                    p.AddComponent<MeshFilter>().sharedMesh = mesh;
                    p.AddComponent<MeshRenderer>().sharedMaterial = mat;
                    p.AddComponent<BoxCollider>().size = piece * 0.92f;
                    // The mass is per piece, whatever the size, so a higher perSide makes the
                    // whole heavier.
                    p.AddComponent<Rigidbody>().mass = 2f;
                }
        return root;
    }

    /// <summary>
    /// Lets a component be configured in the same expression that adds it, which keeps the collider
    /// lambdas to one line.
    /// </summary>
    static void Do<T>(this T c, Action<T> a) => a(c);
}
