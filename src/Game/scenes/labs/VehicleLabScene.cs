/*
 * Assembles the driving lab in one pass, then leaves the running to components. One list of
 * centre-line points feeds both the visible road and the AI car's path, so the two cannot drift
 * apart. The track pieces come from VehicleLabCourse, which makes the colliders and calls back
 * into Looks for mesh and material. The player's controller, returned when the cars are built, is
 * what the cameras follow and the readout reads. After that, LabReadout and LabCameraToggle
 * respond to keys and refresh the display each frame.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Scenes.Labs;

/// <summary>The vehicle lab ("vehicle-lab"): flat asphalt with a circuit, a kicker ramp, a loop, a banked curve,
/// a slalom and a water pool; the player's car on the keyboard, an AI car lapping the circuit, the orbit camera
/// (C switches to the chase camera) and a readout of speed, gear or ratio, boost, drift and jump.</summary>
public static class VehicleLabScene
{
    public const string Name = "vehicle-lab";
    /// <summary>Car the player drives in the lab.</summary>
    public const int PlayerCar = 4, AiCar = 9;

    /// <summary>
    /// Shares x = −12 with the ramp foot and faces +Z, so driving straight ahead gives a 26 m
    /// run-up from z = −66 to z = −40.
    /// </summary>
    static readonly Vector3 PlayerStart = new(-12f, 0f, -66f);
    static readonly Vector3 RampFoot = new(-12f, 0f, -40f);
    static readonly Vector3 LoopEntry = new(10f, 0f, -20f);

    /// <summary>
    /// Order matters: the materials and circuit points come before the steps that use them, and the
    /// cars before the cameras and readout, which need the player's controller.
    /// </summary>
    public static void Build()
    {
        Sky();
        var materials = new Looks();
        Ground(materials);
        var circuit = VehicleLabCourse.Circuit(Vector3.Zero);
        Circuit(circuit, materials);
        Features(materials);
        var player = Cars(circuit);
        Cameras(player);
        Readout(player);
    }

    /// <summary>
    /// Created once per build, so pieces of the same kind share one material instead of each making
    /// its own.
    /// </summary>
    sealed class Looks
    {
        public readonly Material asphalt = new("Lab Asphalt", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Asphalt(), mainTextureScale = new Vector2(0.05f, 0.05f) };
        public readonly Material road = new("Lab Road", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.RoadMarkings() };
        public readonly Material kerb = new("Lab Kerb", MaterialKind.Lit, Color.Hex("#E8E4DA"));
        public readonly Material ramp = new("Lab Ramp", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Checker(64, 8, Color.Hex("#F4A261"), Color.Hex("#E76F51")) };
        public readonly Material loop = new("Lab Loop", MaterialKind.Lit, Color.Hex("#4D96FF"));
        public readonly Material bank = new("Lab Bank", MaterialKind.Lit, Color.Hex("#9B5DE5"));
        public readonly Material cone = new("Lab Cone", MaterialKind.Lit, Color.Hex("#FF6B1A"));
        public readonly Material water = new("Lab Water", MaterialKind.Water, new Color(0.12f, 0.45f, 0.62f, 0.82f));

        /// <summary>Gives a course piece its box mesh and material.</summary>
        public void Dress(GameObject piece, Vector3 size, VehicleLabCourse.PieceKind kind)
        {
            // The box kinds use the collider's full size. A cone is drawn as a cylinder of radius
            // 0.25 and height 0.8 although its collider stays a box, and water uses only X and Z
            // because it is a flat sheet. Kinds without a case fall back to asphalt.
            var (mat, mesh) = kind switch
            {
                VehicleLabCourse.PieceKind.Ramp => (ramp, MeshBuilder.Box(size)),
                VehicleLabCourse.PieceKind.Loop => (loop, MeshBuilder.Box(size)),
                VehicleLabCourse.PieceKind.Bank => (bank, MeshBuilder.Box(size)),
                VehicleLabCourse.PieceKind.Cone => (cone, MeshBuilder.Cylinder(size.X * 0.5f, size.Y, 10)),
                VehicleLabCourse.PieceKind.Water => (water, MeshBuilder.Plane(size.X, size.Z, 8, 8)),
                _ => (asphalt, MeshBuilder.Box(size)),
            };
            // The mesh goes on the object that already holds the collider. Size is built into the
            // mesh rather than set as a scale, so the collider's own size is not multiplied.
            piece.AddComponent<MeshFilter>().sharedMesh = mesh;
            piece.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
    }

    static void Sky()
    {
        var sky = new Material(MaterialKind.Sky, "Lab Sky") { color = Color.Hex("#3B7DD8") };
        sky.SetColor("_HorizonColor", Color.Hex("#CFE6F7"));
        sky.SetColor("_GroundColor", Color.Hex("#8A9A8C"));
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.5f, 0.56f, 0.66f);
        var sun = new GameObject("Directional light");
        sun.transform.rotation = VectorUtil.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.shadows = LightShadows.Soft;
        // Skybox, ambient light and sun are global render settings, not part of an object, so the
        // light has to be registered here as well as created.
        RenderSettings.sun = light;
    }

    static void Ground(Looks looks)
    {
        var ground = new GameObject("Ground") { isStatic = true };
        // The box is 1 m thick, so lowering its centre by 0.5 puts its top at y = 0, the level the
        // course pieces are placed from. The visible plane is a separate object because it must
        // stay at y = 0 itself.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(1200f, 1f, 1200f);
        var surface = new GameObject("Asphalt") { isStatic = true };
        surface.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(1200f, 1200f, 4, 4);
        surface.AddComponent<MeshRenderer>().sharedMaterial = looks.asphalt;
    }

    static void Circuit(List<Vector3> line, Looks looks)
    {
        var centre = new CentreLine();
        // Lifted 2 cm so the road does not flicker against the asphalt plane at y = 0. The road
        // gets no collider; the ground box remains the physical surface.
        foreach (var p in line) centre.Add(p + Vector3.UnitY * 0.02f, Vector3.UnitY);
        // The list does not repeat its first point, so it is added again here to close the ring;
        // without it the road would have a gap at the start.
        centre.Add(line[0] + Vector3.UnitY * 0.02f, Vector3.UnitY);
        var road = new GameObject("Circuit") { isStatic = true };
        road.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Road(centre, 10f, 0.04f, Color.white, Color.white, 0.08f);
        road.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { looks.road, looks.kerb };
    }

    static void Features(Looks looks)
    {
        // With the default six 2 m faces at 5 to 30 degrees, the lip ends about 11.3 m further on
        // and 3.6 m up, near z = −28.7. The returned edge is not needed here.
        VehicleLabCourse.Ramp(RampFoot, 0f, look: looks.Dress);
        // The default side shift of 5.5 moves the exit to x = 15.5, and the default radius of 8
        // puts the top at 16 m.
        VehicleLabCourse.Loop(LoopEntry, look: looks.Dress);
        VehicleLabCourse.BankedCurve(new Vector3(100f, 0f, 0f), look: looks.Dress);
        // Eight cones 11 m apart have seven gaps, so they run from z = −50 to z = 27.
        VehicleLabCourse.Slalom(new Vector3(0f, 0f, -50f), count: 8, spacing: 11f, look: looks.Dress);
        VehicleLabCourse.WaterPool(new Vector3(-90f, 0f, 0f), new Vector2(30f, 40f), look: looks.Dress);
    }

    static VehicleController Cars(List<Vector3> circuit)
    {
        var player = CarFactory.Build(PlayerCar, PlayerStart, Quaternion.Identity, "Car");
        // The built car must carry this component; a missing one fails here with a null reference.
        // The same holds for the AI driver and the returned controller.
        player.GetComponent<VehicleKeyboardInput>()!.enabled = true;

        // Faces the car from the first point towards the second: (32, 0, −70) to about (32, 0,
        // −46.7), which is +Z.
        var ai = CarFactory.Build(AiCar, circuit[0], VectorUtil.LookRotation(circuit[1] - circuit[0], Vector3.UnitY));
        var driver = ai.GetComponent<FollowAIDriver>()!;
        // The loop flag is needed because the list's last point is not its first.
        driver.SetPath(circuit, closedLoop: true);
        driver.maxSpeed = 30f;
        driver.enabled = true;
        return player.GetComponent<VehicleController>()!;
    }

    static void Cameras(VehicleController player)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 800f;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.target = player.transform;
        // Called after the target is set, so that the camera starts from the player's car.
        orbit.Reinitialize();
        var chase = cam.AddComponent<ChaseCamera>();
        chase.target = player.transform;
        // Both cameras sit on one object, so only one may be enabled at a time; the orbit camera
        // starts.
        chase.enabled = false;
        cam.AddComponent<MainCameraSwitch>();
        cam.AddComponent<LabCameraToggle>();
    }

    static void Readout(VehicleController player)
    {
        // Filled by the callbacks while the chain below runs, so they are set before being handed
        // to the readout.
        Text? speed = null, detail = null;
        Image? boost = null;
        Ui.Canvas("Canvas")
            .Panel("Readout", UiAnchor.BottomLeft, new Vector2(430, 150), new Vector2(20, 20), color: new Color(0.05f, 0.07f, 0.14f, 0.7f), radius: 14f, content: p => p
                .Text("0 km/h", UiAnchor.TopLeft, new Vector2(400, 56), new Vector2(16, -8), 44, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Speed", with: t => speed = t)
                .Text("", UiAnchor.TopLeft, new Vector2(400, 52), new Vector2(16, -62), 20, Color.white, TextAnchor.UpperLeft, name: "Detail", with: t => detail = t)
                .Bar("Boost", 1f, UiAnchor.BottomLeft, new Vector2(398, 14), new Vector2(16, 14), Color.Hex("#FFB000"), with: i => boost = i))
            .Text("W/S drive · A/D steer · Space handbrake · Shift boost · R reset · C camera", UiAnchor.Top, new Vector2(1100, 40), new Vector2(0, -14), 22, Color.white, name: "Help");
        // Goes on the car's own object because its Start looks for the controller and stunt
        // detector there.
        var hud = player.gameObject.AddComponent<LabReadout>();
        hud.speedText = speed;
        hud.detailText = detail;
        hud.boostFill = boost;
    }

    /// <summary>Keeps the lab's readout up to date (ten times a second) and resets the car on R.</summary>
    public sealed class LabReadout : Behaviour
    {
        public Text? speedText, detailText;
        public Image? boostFill;
        VehicleController? car;
        StuntDetector? stunts;
        /// <summary>
        /// Game time from which the texts may be rewritten; zero at first, so the first update is
        /// not held back by it.
        /// </summary>
        float nextRefresh;

        protected override void Start()
        {
            car = GetComponent<VehicleController>();
            stunts = GetComponent<StuntDetector>();
        }

        protected override void Update()
        {
            if (car == null) return;
            // Key and boost bar come before the time check below. GetKeyDown is true for a single
            // frame, so a press would often be missed after it.
            if (Input.GetKeyDown(Key.R)) car.ResetToWheels();
            var engine = car.engine;
            // The check on maxBoost avoids dividing by zero for a car without boost.
            if (boostFill != null && engine != null && engine.maxBoost > 0f) boostFill.fillAmount = engine.boost / engine.maxBoost;
            if (Time.time < nextRefresh) return;
            nextRefresh = Time.time + 0.1f;
            var inv = CultureInfo.InvariantCulture;
            // Metres per second to km/h: 10 becomes 36.
            if (speedText != null) speedText.text = string.Format(inv, "{0:0} km/h", car.speed * 3.6f);
            // Gears count from zero, so currentGear 0 shows as "Gear 1". Reverse is shown only for
            // a Gearbox; a CVT shows its ratio either way, and another or missing transmission
            // shows nothing.
            string drive = car.transmission switch
            {
                Gearbox g => car.reversing ? "Gear R" : string.Format(inv, "Gear {0}", g.currentGear + 1),
                CVT v => string.Format(inv, "Ratio: {0:0.00}", v.currentRatio),
                _ => "",
            };
            if (detailText != null && stunts != null)
                detailText.text = string.Format(inv, "{0}   {1:0} rpm\nDrift {2:0} ({3:0} m)   Jump {4:0.0} m   Stunt {5:0}",
                    drive, car.engineRPM, stunts.driftScore, stunts.driftDistance, stunts.jumpDistance, stunts.stuntScore);
        }
    }

    /// <summary>C switches between the orbit and the chase camera.</summary>
    public sealed class LabCameraToggle : Behaviour
    {
        protected override void Update()
        {
            if (!Input.GetKeyDown(Key.C)) return;
            var orbit = GetComponent<OrbitCamera>();
            var chase = GetComponent<ChaseCamera>();
            // Without both cameras the key does nothing, so the only one present is never switched
            // off.
            if (orbit == null || chase == null) return;
            orbit.enabled = !orbit.enabled;
            // Taken from the orbit camera's new state rather than flipped separately, so exactly
            // one is on afterwards, whatever they were before.
            chase.enabled = !orbit.enabled;
            // The camera just enabled is repositioned at once, since the other one has been moving
            // the shared object.
            if (orbit.enabled) orbit.Reinitialize(); else chase.Snap();
        }
    }
}
