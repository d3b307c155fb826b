/*
 * Builds a car's visible geometry out of coloured boxes, wedges and cylinders, sized from its
 * CarTuning and CarLayout. BuildModel drives the work: Body fills a Parts list, BodyMesh merges
 * that list into one mesh, and Wheels supplies one mesh that the car's wheels share. Bumpers stay
 * separate objects so that DamageModel can tilt them, and its Capture call has to follow the body
 * and bumpers. In car space, x runs left to right, y runs up and +z points to the front, with z =
 * 0 at mid-length.
 */
using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>The procedural low-poly models: a painted body with windows, lights and the body style's own
/// parts, bumpers that can come loose, and wheels with rims.</summary>
public static partial class CarFactory
{
    static readonly Color Glass = Color.Hex("#22324A");
    static readonly Color Tyre = Color.Hex("#1E2024");
    static readonly Color Head = new(1f, 0.97f, 0.8f);
    /// <summary>
    /// Also colours the red half of the police light bar, so a change here shows there too.
    /// </summary>
    static readonly Color Tail = Color.Hex("#D7263D");
    static readonly Color Trim = Color.Hex("#2A2D33");

    /// <summary>
    /// Shifts and masks each byte of 0xRRGGBB into 0..1, so 0xFF8000 gives (1, 0.502, 0). Bits
    /// above the low 24 are masked away.
    /// </summary>
    static Color Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// Collects pieces as mesh and matrix pairs, each placed in car space, until
    /// MeshBuilder.Combine merges them. Colour goes into each piece's mesh, which lets the whole
    /// body use one material.
    /// </summary>
    sealed class Parts
    {
        public readonly List<CombineInstance> list = new();
        public void Box(Vector3 size, Vector3 centre, Color c) => list.Add(new(MeshBuilder.Box(size, c), Matrix4x4.CreateTranslation(centre)));
        /// <summary>
        /// The turn comes before the translation, so a backwards wedge spins about its own centre
        /// and still lands at the given spot. With the order swapped, its z would flip to the other
        /// end of the car.
        /// </summary>
        public void Wedge(Vector3 size, Vector3 centre, Color c, bool backwards = false) =>
            list.Add(new(MeshBuilder.Wedge(size, c), (backwards ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(centre)));
        /// <summary>
        /// The cylinder stands along y until turned: identity gives a post, a quarter turn about x
        /// a lengthwise rail, and a quarter turn about z a crossbar.
        /// </summary>
        public void Bar(float radius, float length, Vector3 centre, Matrix4x4 turn, Color c) =>
            list.Add(new(MeshBuilder.Cylinder(radius, length, 6, c), turn * Matrix4x4.CreateTranslation(centre)));
    }

    /// <summary>
    /// Needs each wheel's visual to exist already, because the wheel loop reads it without a null
    /// check.
    /// </summary>
    static partial void BuildModel(GameObject root, CarTuning tuning, List<VehicleWheel> wheels)
    {
        var L = tuning.layout;
        var accent = Rgb(tuning.accent);

        // White, because paint, glass and trim colours are passed to MeshBuilder with each piece;
        // body, bumpers and wheels can then share this one material.
        var material = new Material(tuning.name + " Paint", MaterialKind.Lit, Color.white);
        var body = Child(root, "Body", Vector3.Zero);
        var filter = body.AddComponent<MeshFilter>();
        // BodyMesh builds a new mesh on each call, which matters because DamageModel rewrites its
        // vertices when the car is dented.
        filter.mesh = BodyMesh(tuning);
        body.AddComponent<MeshRenderer>().sharedMaterial = material;

        var damage = root.AddComponent<DamageModel>();
        damage.deformableMeshes.Add(filter);
        if (tuning.body != CarBody.Formula && tuning.body != CarBody.Buggy)
        {
            // Puts the 0.22 high bumper between clearance + 0.07 and clearance + 0.29, so its
            // lower edge hangs 1 cm below the hull's.
            float y = L.clearance + 0.18f;
            // The 0.2 deep box reaches 2 cm past the nose. List order counts: DamageModel rolls
            // even entries one way and odd ones the other, so front and rear tilt in opposite
            // directions.
            damage.looseParts.Add(Bumper(root, "FrontBumper", new Vector3(0f, y, L.length * 0.5f - 0.08f), L, accent, material));
            damage.looseParts.Add(Bumper(root, "RearBumper", new Vector3(0f, y, -L.length * 0.5f + 0.08f), L, accent, material));
        }

        // Capture sizes its arrays from the two lists and records the rest pose. A part added
        // later would have no saved rotation, and Dent would index past the end of the array.
        damage.Capture();
        root.AddComponent<TyreEffects>();

        var (wheelMesh, flush) = Wheels(tuning);
        foreach (var w in wheels)
        {
            var v = w.visual!.gameObject;
            var lp = v.transform.localPosition;
            // Replaces only x, with the sign pushing each wheel outwards on its own side; height
            // and fore-aft position are kept.
            v.transform.localPosition = new Vector3(w.left ? -flush : flush, lp.Y, lp.Z);
            v.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            v.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }

    /// <summary>The painted body with its windows, lights and the body style's parts, as one mesh.</summary>
    static Mesh BodyMesh(CarTuning tuning)
    {
        var p = new Parts();
        Body(p, tuning.body, tuning.layout, Rgb(tuning.paint), Rgb(tuning.accent));
        return MeshBuilder.Combine(p.list, tuning.name + " Body");
    }

    /// <summary>The wheel mesh of a car, and how far its wheels sit out from the track so they meet the body's sides.</summary>
    static (Mesh mesh, float flush) Wheels(CarTuning tuning)
    {
        var L = tuning.layout;
        var accent = Rgb(tuning.accent);
        var rim = tuning.body is CarBody.MonsterTruck or CarBody.Buggy ? accent : Color.Lerp(accent, Color.white, 0.5f);
        float wheelWidth = tuning.body == CarBody.MonsterTruck ? 0.75f : tuning.body == CarBody.Formula ? 0.38f : 0.26f;
        // Puts the wheel's outer face 2 cm beyond the body side. With width 1.8, track 1.5 and a
        // 0.26 wheel, flush is 0.9 - 0.75 - 0.13 + 0.02 = 0.04. A 0.75 wheel would give a negative
        // result, so the clamp leaves it on the track instead of pulling it inwards.
        float flush = MathF.Max(0f, L.width * 0.5f - L.track * 0.5f - wheelWidth * 0.5f + 0.02f);
        return (WheelMesh(L.wheelRadius, wheelWidth, rim), flush);
    }

    /// <summary>
    /// Returns the transform for looseParts. The bumper has its own object because DamageModel
    /// moves it by local position and rotation, which a piece merged into the body could not do.
    /// </summary>
    static Transform Bumper(GameObject root, string name, Vector3 at, CarLayout L, Color c, Material material)
    {
        var go = Child(root, name, at);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(L.width * 0.98f, 0.22f, 0.2f), c);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go.transform;
    }

    /// <summary>Tyre with a rim and five spokes so the spin is visible.</summary>
    static Mesh WheelMesh(float radius, float width, Color rim)
    {
        // Lays the upright cylinders along x, the axle direction.
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // The widths step up so that each layer shows through the last: the rim stands 1 cm proud
        // of the tyre on either face, and the spokes 2.5 cm.
        var parts = new List<CombineInstance>
        {
            new(MeshBuilder.Cylinder(radius, width, 14, Tyre), turn),
            new(MeshBuilder.Cylinder(radius * 0.62f, width + 0.02f, 10, rim), turn),
        };
        for (int i = 0; i < 5; i++)
        {
            // Steps of 72 degrees: 0, 72, 144, 216 and 288.
            var spoke = Matrix4x4.CreateRotationX(i * MathF.PI * 2f / 5f);
            // Shifting before rotating swings each spoke around the axle. The bar runs from -0.25
            // to 0.65 of the radius, so the inner ends overlap at the hub and the outer ends just
            // pass the rim's 0.62.
            parts.Add(new(MeshBuilder.Box(new Vector3(width + 0.05f, radius * 0.9f, 0.07f), Trim), Matrix4x4.CreateTranslation(0f, radius * 0.2f, 0f) * spoke));
        }
        return MeshBuilder.Combine(parts, "Wheel");
    }

    /// <summary>
    /// Formula and Buggy build their whole shape in the first switch and return. Other kinds get
    /// the common hull, then extras from the last switch; a new CarBody value without a case there
    /// would be a plain hull.
    /// </summary>
    static void Body(Parts p, CarBody kind, CarLayout L, Color paint, Color accent)
    {
        float w = L.width, len = L.length, bottom = L.clearance + 0.08f;
        // The belt is the line where paint meets glass. With bottom 0.25 and height 1.45 it lies
        // at 0.79, or at 0.91 for the taller-sided Van and Suv.
        float belt = bottom + (L.height - bottom) * (kind is CarBody.Van or CarBody.Suv ? 0.55f : 0.45f);
        float roof = L.height;
        float half = len * 0.5f;

        switch (kind)
        {
            case CarBody.Formula:
                p.Box(new Vector3(0.8f, 0.4f, len * 0.8f), new Vector3(0f, bottom + 0.2f, 0f), paint);
                p.Wedge(new Vector3(0.7f, 0.3f, 1.2f), new Vector3(0f, bottom + 0.15f, half - 0.6f), paint);
                p.Box(new Vector3(w * 0.95f, 0.06f, 0.5f), new Vector3(0f, bottom + 0.02f, half - 0.2f), accent);
                // There is no roof here, so the layout's height sets the rear wing, and the two
                // end supports below reach up to it.
                p.Box(new Vector3(w * 0.8f, 0.08f, 0.45f), new Vector3(0f, roof, -half + 0.25f), accent);
                p.Box(new Vector3(0.08f, 0.5f, 0.3f), new Vector3(-w * 0.35f, roof - 0.25f, -half + 0.25f), Trim);
                p.Box(new Vector3(0.08f, 0.5f, 0.3f), new Vector3(w * 0.35f, roof - 0.25f, -half + 0.25f), Trim);
                p.Box(new Vector3(0.5f, 0.3f, 0.6f), new Vector3(0f, bottom + 0.55f, -0.1f), Glass);
                p.Box(new Vector3(0.55f, 0.55f, 1.0f), new Vector3(-0.55f, bottom + 0.25f, -0.4f), paint);
                p.Box(new Vector3(0.55f, 0.55f, 1.0f), new Vector3(0.55f, bottom + 0.25f, -0.4f), paint);
                p.Box(new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, bottom + 0.15f, -half + 0.05f), Tail);
                return;
            case CarBody.Buggy:
                p.Box(new Vector3(w * 0.7f, 0.35f, len * 0.75f), new Vector3(0f, bottom + 0.18f, 0f), paint);
                p.Wedge(new Vector3(w * 0.7f, 0.3f, 0.8f), new Vector3(0f, bottom + 0.5f, half - 0.7f), paint);
                p.Box(new Vector3(0.9f, 0.35f, 0.8f), new Vector3(0f, bottom + 0.55f, -0.2f), Trim);
                var up = Matrix4x4.Identity;
                foreach (var x in new[] { -0.55f, 0.55f })
                {
                    // Length and centre together make the post run from bottom + 0.3, just inside
                    // the body box, up to roof.
                    p.Bar(0.05f, roof - bottom - 0.3f, new Vector3(x, (roof + bottom + 0.3f) * 0.5f, 0.45f), up, accent);
                    p.Bar(0.05f, roof - bottom - 0.3f, new Vector3(x, (roof + bottom + 0.3f) * 0.5f, -0.8f), up, accent);
                    // Spans z from -0.83 to 0.47, slightly past the posts at -0.8 and 0.45.
                    p.Bar(0.05f, 1.3f, new Vector3(x, roof, -0.18f), Matrix4x4.CreateRotationX(MathF.PI / 2f), accent);
                }
                p.Bar(0.05f, 1.1f, new Vector3(0f, roof, 0.45f), Matrix4x4.CreateRotationZ(MathF.PI / 2f), accent);
                p.Box(new Vector3(0.9f, 0.12f, 0.12f), new Vector3(0f, roof + 0.08f, 0.45f), Head);
                p.Box(new Vector3(w * 0.6f, 0.2f, 0.15f), new Vector3(0f, bottom + 0.3f, -half + 0.4f), Tail);
                return;
        }

        // A common hull: lower body, glasshouse, roof, lights; then the body style's own parts.
        float cabinLen = kind switch
        {
            CarBody.Van => len * 0.78f,
            CarBody.Pickup => len * 0.3f,
            CarBody.Suv => len * 0.6f,
            CarBody.Sports or CarBody.Supercar => len * 0.36f,
            CarBody.Coupe or CarBody.Muscle => len * 0.4f,
            _ => len * 0.48f,
        };
        // Positive moves the cabin forward. The Pickup's cab then ends at -0.07 of the length,
        // just ahead of its bed, which ends at -0.08; change one and the other must follow.
        float cabinZ = kind switch
        {
            CarBody.Van => -len * 0.05f,
            CarBody.Pickup => len * 0.08f,
            CarBody.Supercar or CarBody.Sports => -len * 0.04f,
            _ => -len * 0.06f,
        };
        // Lower body with wheel arches: a band over the wheels, and full-width skirts between and beyond them.
        float arch = L.wheelRadius * 1.15f, axle = L.wheelbase * 0.5f;
        // Top of the wheel openings, capped so that the painted box above stays at least 8 cm
        // thick. A 0.34 wheel gives 0.34 + 0.332 = 0.672; with the belt at 0.79 the cap of 0.71
        // does not bite.
        float band = MathF.Min(belt - 0.08f, L.wheelRadius + arch * 0.85f);
        p.Box(new Vector3(w, belt - band, len), new Vector3(0f, (belt + band) * 0.5f, 0f), paint);
        // A dark, narrower core that shows through the wheel openings, where the skirts leave
        // gaps.
        p.Box(new Vector3(w * 0.7f, band - bottom, len * 0.98f), new Vector3(0f, (band + bottom) * 0.5f, 0f), Trim);
        // The skirt stops one arch short of each axle: wheelbase 2.6 and arch 0.391 give 1.818.
        // The minimum keeps the size positive when large wheels use up the space.
        float mid = MathF.Max(0.1f, 2f * (axle - arch));
        p.Box(new Vector3(w, band - bottom, mid), new Vector3(0f, (band + bottom) * 0.5f, 0f), paint);
        float over = MathF.Max(0.05f, half - axle - arch);
        p.Box(new Vector3(w, band - bottom, over), new Vector3(0f, (band + bottom) * 0.5f, half - over * 0.5f), paint);
        p.Box(new Vector3(w, band - bottom, over), new Vector3(0f, (band + bottom) * 0.5f, -half + over * 0.5f), paint);
        // Glass fills belt to roof - 0.08, and the roof plate takes the last 8 cm.
        p.Box(new Vector3(w * 0.86f, roof - belt - 0.08f, cabinLen), new Vector3(0f, (roof + belt - 0.08f) * 0.5f, cabinZ), Glass);
        p.Box(new Vector3(w * 0.88f, 0.08f, cabinLen * 0.92f), new Vector3(0f, roof - 0.04f, cabinZ), paint);
        // Pillars keep the glasshouse reading as a car.
        foreach (var x in new[] { -w * 0.43f, w * 0.43f })
            foreach (var z in new[] { cabinZ + cabinLen * 0.46f, cabinZ - cabinLen * 0.46f })
                p.Box(new Vector3(0.06f, roof - belt, 0.1f), new Vector3(x, (roof + belt) * 0.5f, z), paint);
        if (kind != CarBody.Van)
        {
            p.Wedge(new Vector3(w * 0.86f, (roof - belt) * 0.55f, 0.5f), new Vector3(0f, belt + (roof - belt) * 0.27f, cabinZ + cabinLen * 0.5f + 0.25f), Glass);
        }
        // Lamps are sunk 2 cm into the nose and stand 4 cm out, so the hull does not hide them.
        p.Box(new Vector3(0.35f, 0.14f, 0.06f), new Vector3(-w * 0.34f, belt - 0.14f, half + 0.01f), Head);
        p.Box(new Vector3(0.35f, 0.14f, 0.06f), new Vector3(w * 0.34f, belt - 0.14f, half + 0.01f), Head);
        p.Box(new Vector3(0.32f, 0.14f, 0.06f), new Vector3(-w * 0.36f, belt - 0.12f, -half - 0.01f), Tail);
        p.Box(new Vector3(0.32f, 0.14f, 0.06f), new Vector3(w * 0.36f, belt - 0.12f, -half - 0.01f), Tail);
        p.Box(new Vector3(w * 0.5f, 0.12f, 0.05f), new Vector3(0f, bottom + 0.2f, half + 0.02f), Trim);

        switch (kind)
        {
            case CarBody.Hatchback:
                p.Box(new Vector3(w * 0.8f, 0.1f, 0.25f), new Vector3(0f, roof - 0.02f, cabinZ - cabinLen * 0.5f), accent);
                break;
            case CarBody.Sedan:
            case CarBody.Taxi:
                // The windscreen's wedge turned round for the rear window; it overlaps the cabin's
                // back by 5 mm, leaving no gap.
                p.Wedge(new Vector3(w * 0.86f, (roof - belt) * 0.45f, 0.45f), new Vector3(0f, belt + (roof - belt) * 0.22f, cabinZ - cabinLen * 0.5f - 0.22f), Glass, backwards: true);
                if (kind == CarBody.Taxi)
                {
                    p.Box(new Vector3(0.7f, 0.22f, 0.3f), new Vector3(0f, roof + 0.11f, cabinZ), accent);
                    p.Box(new Vector3(0.72f, 0.08f, 0.32f), new Vector3(0f, roof + 0.26f, cabinZ), paint);
                    // Centres fall at z = -1, -0.7, -0.6, -0.3, -0.2 and 0.1, with accent on even
                    // steps and paint on odd ones.
                    for (int i = 0; i < 6; i++)
                        p.Box(new Vector3(0.02f, 0.1f, 0.1f), new Vector3(w * 0.5f + 0.005f, belt - 0.15f, -1f + i * 0.2f + (i % 2) * 0.1f), i % 2 == 0 ? accent : paint);
                }
                break;
            case CarBody.Coupe:
                p.Wedge(new Vector3(w * 0.86f, (roof - belt) * 0.8f, 1.0f), new Vector3(0f, belt + (roof - belt) * 0.4f, cabinZ - cabinLen * 0.5f - 0.5f), Glass, backwards: true);
                p.Box(new Vector3(w, 0.06f, len), new Vector3(0f, bottom + 0.05f, 0f), accent);
                break;
            case CarBody.Muscle:
                // Stripes are sunk 5 mm into the hull top and show 15 mm above it.
                p.Box(new Vector3(0.3f, 0.02f, len * 0.98f), new Vector3(-0.22f, belt + 0.005f, 0f), accent);
                p.Box(new Vector3(0.3f, 0.02f, len * 0.98f), new Vector3(0.22f, belt + 0.005f, 0f), accent);
                p.Box(new Vector3(0.6f, 0.18f, 0.9f), new Vector3(0f, belt + 0.09f, half - 1.0f), Trim);
                p.Box(new Vector3(w * 0.9f, 0.06f, 0.3f), new Vector3(0f, belt + 0.18f, -half + 0.2f), paint);
                break;
            case CarBody.Sports:
            case CarBody.Supercar:
                p.Wedge(new Vector3(w, 0.25f, len * 0.32f), new Vector3(0f, belt + 0.12f, half - len * 0.16f), paint);
                p.Box(new Vector3(w * 0.92f, 0.06f, 0.35f), new Vector3(0f, roof + (kind == CarBody.Supercar ? 0.05f : -0.1f), -half + 0.2f), accent);
                p.Box(new Vector3(0.06f, 0.3f, 0.12f), new Vector3(-w * 0.35f, roof - 0.2f, -half + 0.2f), Trim);
                p.Box(new Vector3(0.06f, 0.3f, 0.12f), new Vector3(w * 0.35f, roof - 0.2f, -half + 0.2f), Trim);
                if (kind == CarBody.Supercar)
                {
                    p.Box(new Vector3(0.05f, 0.25f, 0.9f), new Vector3(-w * 0.5f, belt - 0.15f, -0.3f), Trim);
                    p.Box(new Vector3(0.05f, 0.25f, 0.9f), new Vector3(w * 0.5f, belt - 0.15f, -0.3f), Trim);
                }
                break;
            case CarBody.Pickup:
                p.Box(new Vector3(w, 0.5f, len * 0.42f), new Vector3(0f, belt + 0.25f, -half + len * 0.21f), paint);
                // The dark box is smaller than the bed in plan but 5 mm higher, so the bed looks
                // open from above.
                p.Box(new Vector3(w * 0.86f, 0.45f, len * 0.4f), new Vector3(0f, belt + 0.28f, -half + len * 0.21f), Trim);
                p.Box(new Vector3(w * 0.9f, 0.08f, 0.08f), new Vector3(0f, roof + 0.1f, cabinZ + 0.2f), accent);
                break;
            case CarBody.Suv:
                p.Box(new Vector3(w * 0.8f, 0.06f, cabinLen * 0.8f), new Vector3(0f, roof + 0.06f, cabinZ), accent);
                p.Box(new Vector3(0.5f, 0.5f, 0.2f), new Vector3(0f, belt, -half - 0.1f), Trim);
                break;
            case CarBody.Van:
                // The extra 1% of width lifts the band off the hull's sides, 1 cm each on a 2 m
                // body, so the surfaces do not coincide and flicker.
                p.Box(new Vector3(w * 1.01f, 0.3f, len * 0.6f), new Vector3(0f, belt - 0.35f, -len * 0.1f), accent);
                break;
            case CarBody.Rally:
                p.Wedge(new Vector3(w * 0.86f, (roof - belt) * 0.45f, 0.45f), new Vector3(0f, belt + (roof - belt) * 0.22f, cabinZ - cabinLen * 0.5f - 0.22f), Glass, backwards: true);
                p.Box(new Vector3(0.4f, 0.12f, 0.5f), new Vector3(0f, roof + 0.06f, cabinZ + 0.2f), accent);
                // x runs -0.45, -0.15, 0.15, 0.45; another lamp count needs a new start value to
                // stay centred.
                for (int i = 0; i < 4; i++) p.Box(new Vector3(0.18f, 0.18f, 0.08f), new Vector3(-0.45f + i * 0.3f, belt + 0.05f, half + 0.04f), Head);
                p.Box(new Vector3(w * 1.01f, 0.35f, 0.8f), new Vector3(0f, belt - 0.25f, 0.1f), accent);
                p.Box(new Vector3(w * 0.9f, 0.06f, 0.3f), new Vector3(0f, roof - 0.1f, -half + 0.3f), accent);
                break;
            case CarBody.MonsterTruck:
                p.Box(new Vector3(w * 0.7f, 0.3f, len * 0.9f), new Vector3(0f, bottom - 0.2f, 0f), Trim);
                p.Box(new Vector3(w * 1.02f, 0.25f, len * 0.4f), new Vector3(0f, belt - 0.1f, -len * 0.2f), accent);
                for (int i = 0; i < 4; i++) p.Box(new Vector3(0.2f, 0.16f, 0.1f), new Vector3(-0.45f + i * 0.3f, roof + 0.1f, cabinZ + cabinLen * 0.4f), Head);
                break;
            case CarBody.StuntCar:
                p.Box(new Vector3(0.35f, 0.02f, len * 0.98f), new Vector3(0f, belt + 0.005f, 0f), accent);
                // Each fin ends at roof + 0.35, the height of the wing across them, so the three
                // move together.
                p.Box(new Vector3(0.06f, 0.5f, 0.7f), new Vector3(-w * 0.3f, roof + 0.1f, -half + 0.4f), accent);
                p.Box(new Vector3(0.06f, 0.5f, 0.7f), new Vector3(w * 0.3f, roof + 0.1f, -half + 0.4f), accent);
                p.Box(new Vector3(w * 0.75f, 0.06f, 0.4f), new Vector3(0f, roof + 0.35f, -half + 0.4f), accent);
                break;
            case CarBody.Police:
                p.Wedge(new Vector3(w * 0.86f, (roof - belt) * 0.45f, 0.45f), new Vector3(0f, belt + (roof - belt) * 0.22f, cabinZ - cabinLen * 0.5f - 0.22f), Glass, backwards: true);
                // Leaves 5 cm of paint above and below the panel.
                p.Box(new Vector3(w * 1.01f, belt - bottom - 0.1f, len * 0.35f), new Vector3(0f, (belt + bottom) * 0.5f, cabinZ), accent);
                // The two lights are 0.4 wide at x = -0.2 and 0.2, so they meet on the centre
                // line.
                p.Box(new Vector3(0.4f, 0.14f, 0.25f), new Vector3(-0.2f, roof + 0.07f, cabinZ), Color.Hex("#1E5BFF"));
                p.Box(new Vector3(0.4f, 0.14f, 0.25f), new Vector3(0.2f, roof + 0.07f, cabinZ), Tail);
                break;
        }
    }
}
