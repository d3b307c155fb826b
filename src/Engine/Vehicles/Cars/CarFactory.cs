using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Builds a whole car from the catalogue: body and collider, four raycast wheels, engine,
/// transmission, driving aids, stunt detector, damage, steering presets, a disabled AI driver and a
/// disabled keyboard input, plus its procedural model.</summary>
public static partial class CarFactory
{
    /// <summary>Layer of car bodies.</summary>
    public const int CarLayer = 8;
    /// <summary>Share of the peak power the air drag takes at top speed, so that the rev limit sets the top speed.</summary>
    const float DragShareAtTopSpeed = 0.55f;
    const float RollingResistance = 0.015f;

    /// <summary>Creates car <paramref name="index"/> in the active scene.</summary>
    /// <param name="tag">Tag of the root ("Car" for the player's car is the game's choice).</param>
    public static GameObject Build(int index, Vector3 position, Quaternion rotation, string tag = "Untagged")
    {
        var tuning = CarCatalogue.Get(index);
        var root = new GameObject(tuning.name);
        root.transform.position = position;
        root.transform.rotation = rotation;
        Assemble(root, tuning, tag);
        return root;
    }

    /// <summary>Creates car <paramref name="index"/> as a template outside any scene, for Instantiate.</summary>
    public static GameObject BuildTemplate(int index, string tag = "Untagged")
    {
        var tuning = CarCatalogue.Get(index);
        var root = GameObject.CreateTemplate(tuning.name);
        Assemble(root, tuning, tag);
        return root;
    }

    /// <summary>The body's collision hull: a box whose underside is chamfered up ahead of the front and behind the
    /// rear wheels. Where a loop or a ramp rises in front of the car, square low bumpers strike the road under the
    /// load and throw away the speed the crest needs.</summary>
    static CollisionMesh Hull(float width, float bottom, float top, float length, float flatLength)
    {
        const float Chamfer = 0.3f;
        float x = width / 2f, z = length / 2f, flat = MathF.Min(flatLength, length) / 2f;
        float raised = MathF.Min(bottom + Chamfer, top - 0.1f);
        var points = new List<Vector3>();
        foreach (float sx in new[] { -x, x })
        {
            points.Add(new Vector3(sx, top, -z));
            points.Add(new Vector3(sx, top, z));
            points.Add(new Vector3(sx, raised, -z));
            points.Add(new Vector3(sx, raised, z));
            points.Add(new Vector3(sx, bottom, -flat));
            points.Add(new Vector3(sx, bottom, flat));
        }
        // A convex collider only needs the points; the hull is built from them.
        return new CollisionMesh(points.ToArray(), Array.Empty<int>());
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.layer = parent.layer;
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    static void Assemble(GameObject root, CarTuning tuning, string tag)
    {
        var L = tuning.layout;
        root.tag = tag;
        root.layer = CarLayer;

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = tuning.mass;
        rb.angularDrag = 0.1f;
        rb.maxAngularVelocity = 9f;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // The collision box sits a little above the drawn sills and inside the bumpers, so curved ramps and
        // loops meet the wheels rather than the body.
        float bodyBottom = L.clearance + 0.14f;
        float bodyTop = MathF.Max(bodyBottom + 0.3f, L.height * 0.82f);
        var box = root.AddComponent<MeshCollider>();
        box.convex = true;
        box.sharedMesh = Hull(L.width * 0.92f, bodyBottom, bodyTop, MathF.Min(L.length * 0.88f, L.wheelbase + 1.1f), L.wheelbase + 0.2f);
        var cabin = root.AddComponent<BoxCollider>();
        cabin.size = new Vector3(L.width * 0.75f, L.height - bodyTop, L.length * 0.45f);
        cabin.center = new Vector3(0f, bodyTop + (L.height - bodyTop) * 0.5f, -L.length * 0.05f);
        // A smooth shell: under a loop's load the body can touch the road, and grippy scraping stalled the car.
        var shell = new PhysicMaterial("Car Body") { dynamicFriction = 0.05f, staticFriction = 0.05f };
        box.material = shell;
        cabin.material = shell;
        rb.centerOfMass = new Vector3(0f, L.clearance + 0.2f * (L.height - L.clearance), 0f);

        var (spring, damper, sag) = Suspension(tuning);
        var wheels = new List<VehicleWheel>();
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            var go = Child(root, WheelName(i), WheelMount(tuning, i));
            var w = go.AddComponent<VehicleWheel>();
            w.radius = L.wheelRadius;
            w.suspensionTravel = L.suspensionTravel;
            w.springRate = spring;
            w.damperRate = damper;
            w.front = front;
            w.left = left;
            w.steers = front;
            w.handbrakes = !front;
            w.driven = tuning.drive == DriveLayout.AllWheel || (front ? tuning.drive == DriveLayout.FrontWheel : tuning.drive == DriveLayout.RearWheel);
            var visual = Child(go, "Visual", new Vector3(0f, -(L.suspensionTravel - sag), 0f));
            w.visual = visual.transform;
            wheels.Add(w);
        }

        var engine = root.AddComponent<VehicleEngine>();
        engine.maxPower = tuning.power * 1000f;
        engine.maxEngineRPM = tuning.maxRpm;
        engine.idleRPM = tuning.maxRpm * 0.13f;
        engine.maxBoost = tuning.maxBoost;
        engine.boost = tuning.maxBoost;
        engine.boostAcceleration = tuning.boostAcceleration;
        engine.boostRefillRate = 0.2f;

        float topRatio = tuning.maxRpm * EngineCurve.RpmToRadians * L.wheelRadius / tuning.topSpeed;
        if (tuning.usesCvt)
        {
            var cvt = root.AddComponent<CVT>();
            cvt.minRatio = 0.5f;
            cvt.maxRatio = 2.2f;
            cvt.reverseRatio = 2.2f;
            cvt.currentRatio = cvt.maxRatio;
            cvt.finalDrive = topRatio / cvt.minRatio;
        }
        else
        {
            var box5 = root.AddComponent<Gearbox>();
            box5.gears = GearRatios(tuning.gears);
            box5.reverseRatio = box5.gears[0];
            box5.finalDrive = topRatio / box5.gears[^1];
        }

        var assist = root.AddComponent<DriveAssist>();
        assist.downforce = 0.3f * tuning.mass * 9.81f / (tuning.topSpeed * tuning.topSpeed);
        assist.antiRoll = spring * 0.8f;
        root.AddComponent<FlipControl>();
        root.AddComponent<SteeringPresetSetter>();
        root.AddComponent<StuntDetector>();

        var car = root.AddComponent<VehicleController>();
        car.grip = tuning.grip;
        car.topSpeed = tuning.topSpeed;
        car.rollingResistance = RollingResistance;
        float dragPower = DragShareAtTopSpeed * tuning.power * 1000f * 0.9f - RollingResistance * tuning.mass * 9.81f * tuning.topSpeed;
        car.dragFactor = MathF.Max(0.05f, dragPower / (tuning.topSpeed * tuning.topSpeed * tuning.topSpeed));
        car.steerLimitGrip = tuning.drive == DriveLayout.FrontWheel ? 0.55f : 0.85f;
        car.maxSteerAngle = tuning.body switch { CarBody.Formula => 26f, CarBody.MonsterTruck => 30f, _ => 36f };

        var ai = root.AddComponent<FollowAIDriver>();
        ai.maxSpeed = tuning.topSpeed;
        ai.enabled = false;
        var keys = root.AddComponent<VehicleKeyboardInput>();
        keys.enabled = false;

        BuildModel(root, tuning, wheels);
        car.FindParts();
    }

    /// <summary>Spring and damper rates of each wheel, and how far the car's weight compresses the spring at rest.</summary>
    static (float spring, float damper, float sag) Suspension(CarTuning tuning)
    {
        var L = tuning.layout;
        float quarter = tuning.mass * 0.25f;
        float omega = 2f * MathF.PI * L.springHz;
        float spring = quarter * omega * omega;
        float damper = 2f * 0.38f * MathF.Sqrt(spring * quarter);
        return (spring, damper, quarter * 9.81f / spring);
    }

    /// <summary>Where wheel <paramref name="i"/> (front left, front right, rear left, rear right) is mounted on the body.</summary>
    static Vector3 WheelMount(CarTuning tuning, int i)
    {
        var L = tuning.layout;
        bool front = i < 2, left = i % 2 == 0;
        float mountY = L.wheelRadius + L.suspensionTravel - Suspension(tuning).sag;
        return new Vector3((left ? -0.5f : 0.5f) * L.track, mountY, (front ? 0.5f : -0.5f) * L.wheelbase);
    }

    static string WheelName(int i) => (i < 2 ? "Front" : "Rear") + (i % 2 == 0 ? "Left" : "Right") + "Wheel";

    /// <summary>Geometric gear ratios ending at 0.85, with a wider spread for more gears.</summary>
    static float[] GearRatios(int count)
    {
        count = Math.Max(2, count);
        float spread = 2.2f + 0.25f * count;
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = 0.85f * MathF.Pow(spread, (count - 1 - i) / (float)(count - 1));
        return r;
    }

    /// <summary>The procedural model; filled in by the model builder once meshes are available.</summary>
    static partial void BuildModel(GameObject root, CarTuning tuning, List<VehicleWheel> wheels);
}
