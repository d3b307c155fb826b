/*
 * Builds the main menu scene in code: a 3D studio with a turntable of cars, a camera rig, and one
 * canvas holding the menu pages and pop-ups. Build runs the steps in a fixed order and passes a
 * single Refs object through them; each step stores the objects it makes there and reads those of
 * earlier steps. Pages bind their buttons to the MainMenu, CarSelection and BackButtonInput
 * components, which Menu adds before any page is laid out. Wire comes after the pages and pop-ups
 * and gives the back button and the orbit scripts the finished objects.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Services;
using Stuntfield.Services.Ads;
using Stuntfield.Launch;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>Scene 1, "Main Menu": the studio stage with the turntable of cars, the camera rig, and the menu canvas
/// with the main page, showroom, mode selection, the four level panels, settings, achievements and pop-ups.</summary>
public static partial class MainMenuScene
{
    /// <summary>Where the turntable stands: on the floor, straight ahead of the showroom view.</summary>
    public static readonly Vector3 TurntablePos = Ahead(CarSelection.ShowroomPos, 8.5f) with { Y = 0f };
    /// <summary>The middle of the car on show, which the orbit camera circles.</summary>
    public static readonly Vector3 CarCentre = TurntablePos + new Vector3(0f, 0.9f, 0f);

    /// <summary>The orbiting lamp's circle (wider than the camera's 8.5 m from the turntable) and its head's height.</summary>
    const float OrbitingLampRadius = 11f, OrbitingLampHeight = 3.6f;

    /// <summary>
    /// Rotates the forward axis by the showroom view's angles and walks that far along it.
    /// TurntablePos then drops the height to 0, so under a tilted view the turntable is less than
    /// 8.5 m away measured along the floor. Static fields initialise in written order, so CarCentre
    /// must stay below TurntablePos.
    /// </summary>
    static Vector3 Ahead(Vector3 from, float metres) => from + Vector3.Transform(Vector3.UnitZ, VectorUtil.Euler(CarSelection.ViewAngles)) * metres;

    /// <summary>Objects of the scene the UI binds to, filled top-down as the builder goes.</summary>
    sealed class Refs
    {
        /// <summary>
        /// The null! marks only quiet the compiler: a field is null until its builder step has run,
        /// so a step moved ahead of the one that fills its fields fails or passes null on.
        /// </summary>
        public GameObject menu = null!;
        public MainMenu mainMenu = null!;
        public CarSelection carSelection = null!;
        public BackButtonInput back = null!;
        public MouseOrbit orbit = null!;
        public Transform turntable = null!;
        public OrbitCameraShowRoom turntableOrbit = null!;
        /// <summary>
        /// Index i is the same car here, in ShowroomCars and in CarSelection.vehicleModel.
        /// </summary>
        public readonly GameObject[] showroomCars = new GameObject[ShowroomCars.Count];
        public GameObject mainPage = null!, showroom = null!, modeSelection = null!, settings = null!, achievements = null!;
        public GameObject quit = null!, rate = null!, videoCash = null!, videoGem = null!;
        /// <summary>
        /// Slots follow the order of CareerSet.All, and LevelPanels writes one for each set, so a
        /// fifth set would run past the end unless this size grows too.
        /// </summary>
        public readonly GameObject[] levelPanels = new GameObject[4];
    }

    public static void Build()
    {
        // The order below matters. Stage makes the cars and CameraRig the orbit that Menu binds;
        // ShowroomUnderCover copies the level panels, so it follows LevelPanels; Achievements
        // looks for a button of MainPage; TopBar reads the settings and achievements pages; Wire
        // reads the results of nearly every step.
        var r = new Refs();
        Stage(r);
        CameraRig(r);
        Menu(r);
        MainPage(r);
        Showroom(r);
        ModeSelection(r);
        LevelPanels(r);
        ShowroomUnderCover(r);
        Settings(r);
        Achievements(r);
        TopBar(r);
        Popups(r);
        Wire(r);
        Ui.On(r.menu).LinkNoticeCard();
        ShellUi.FadeOverlay();
        new GameObject("Load Warm-up").AddComponent<LoadWarmUp>();
    }

    // The 3D stage ----------------------------------------------------------------------------------------------

    static void Stage(Refs r)
    {
        ShellStage.Sky("Studio Sky", Color.FromBytes(88, 160, 240), Color.FromBytes(214, 234, 250));
        ShellStage.Sun(new Vector3(50f, 20f, 0f));
        var floor = ShellStage.Paint("Studio floor", Color.FromBytes(226, 230, 238));
        var stripe = ShellStage.Paint("Studio stripe", Color.FromBytes(255, 176, 32));
        var dark = ShellStage.Paint("Turntable", Color.FromBytes(44, 52, 70));
        var wall = ShellStage.Paint("Studio wall", Color.FromBytes(200, 214, 236));
        // The fixed stage is marked static: the renderer keeps its shadow depths and draws only the moving casters.
        Fixed(ShellStage.Solid("Floor", MeshBuilder.Plane(160f, 160f), floor, TurntablePos));
        // A disc of radius 3.6 under the turntable's 3, so a 0.6 m coloured rim shows. Its middle
        // is raised by half its 0.04 height, which puts its top above the floor instead of in the
        // same plane.
        Fixed(ShellStage.Solid("Ring", MeshBuilder.Cylinder(3.6f, 0.04f, 48), stripe, TurntablePos + new Vector3(0, 0.02f, 0)));
        // A ring of studio walls, so the orbit finds a studio whichever way it looks.
        var wallLight = ShellStage.Paint("Studio wall light", Color.FromBytes(214, 226, 244));
        // Sixteen walls at steps of 22.5 degrees close the circle. At a radius of 20 each has to
        // span about 7.96 m, so the 8.2 m boxes overlap slightly and leave no gaps. For i = 4 the
        // angle is 90 and the wall stands at +20 on X, turned to face the centre. An even count
        // keeps the two colours alternating all the way round.
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f, rad = a * MathF.PI / 180f;
            var at = TurntablePos + new Vector3(MathF.Sin(rad) * 20f, 4f, MathF.Cos(rad) * 20f);
            Fixed(ShellStage.Solid("Studio Wall", MeshBuilder.Box(new Vector3(8.2f, 8f, 0.4f)), i % 2 == 0 ? wall : wallLight, at, new Vector3(0, a, 0)));
        }
        // Each entry is x, z and height. The cylinder is placed by its middle, so it is lifted by
        // half its height to stand on the floor, and the lamp box sits at its top.
        foreach (var (x, z, h) in new[] { (-6f, 8f, 3.5f), (8f, 4f, 4f), (-9f, -3f, 3f), (5f, -8f, 3.5f) })
        {
            Fixed(ShellStage.Solid("Light Stand", MeshBuilder.Cylinder(0.08f, h, 8), dark, TurntablePos + new Vector3(x, h * 0.5f, z)));
            Fixed(ShellStage.Solid("Lamp", MeshBuilder.Box(new Vector3(1.2f, 0.8f, 0.3f)), stripe, TurntablePos + new Vector3(x, h, z)));
        }

        // A studio lamp on its stand, circling the car. It rides outside the camera's distance from the turntable, so
        // it never passes between the camera and the car, and its head stays below the walls' tops, so it is seen
        // against the studio rather than as a box against the sky; the head glows and casts no shadow on the car.
        var centre = new GameObject("Turntable Centre");
        // An empty object whose transform gives the lamp a fixed point to circle.
        centre.transform.position = TurntablePos;
        var lamp = new GameObject("Orbiting Lamp");
        lamp.transform.position = TurntablePos + new Vector3(0f, 0f, OrbitingLampRadius);
        // Turns the lamp's local +Z towards the car, which is why the glowing face below has a
        // positive Z offset. Both points are at height 0, so the stand stays upright.
        lamp.transform.LookAt(TurntablePos);
        var glow = new Material("Studio lamp glow", MaterialKind.Unlit, Color.FromBytes(255, 244, 214));
        // The three parts are children of the lamp, so they move with it. The face is centred at
        // 0.22, just beyond the head's front at 0.2, so it shows outside the box; head and face
        // share the same 12 degree tilt. They are not passed to Fixed, because they move.
        foreach (var part in new[]
        {
            ShellStage.Solid("Lamp Stand", MeshBuilder.Cylinder(0.08f, OrbitingLampHeight, 8), dark, new Vector3(0f, OrbitingLampHeight * 0.5f, 0f), parent: lamp.transform),
            ShellStage.Solid("Lamp Head", MeshBuilder.Box(new Vector3(1f, 0.6f, 0.4f)), dark, new Vector3(0f, OrbitingLampHeight, 0f), new Vector3(12f, 0f, 0f), lamp.transform),
            ShellStage.Solid("Lamp Face", MeshBuilder.Box(new Vector3(0.86f, 0.46f, 0.05f)), glow, new Vector3(0f, OrbitingLampHeight - 0.05f, 0.22f), new Vector3(12f, 0f, 0f), lamp.transform),
        })
            part.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        lamp.AddComponent<RotateAroundCamera>().rotateAroundPoint = centre.transform;

        // The turntable: the cars ride on its top, 0.9 above its origin.
        var table = new GameObject("Turntable");
        // The origin lies 0.6 below the floor. The disc's middle at 0.75 with a height of 0.3 then
        // spans 0 to 0.3 above the floor, and a car at local 0.9 stands exactly on its top. Change
        // the three numbers together.
        table.transform.position = TurntablePos + new Vector3(0, -0.6f, 0);
        ShellStage.Solid("Disc", MeshBuilder.Cylinder(3f, 0.3f, 40), dark, new Vector3(0, 0.75f, 0), parent: table.transform);
        r.turntableOrbit = table.AddComponent<OrbitCameraShowRoom>();
        r.turntableOrbit._lerpRate = 0.08f;
        r.turntable = table.transform;
        for (int i = 0; i < ShowroomCars.Count; i++)
        {
            // The cars are all children of the table at one and the same spot, so they turn with
            // it and overlap unless just one is shown.
            var car = r.showroomCars[i] = ShowroomCars.Model(i, table.transform);
            car.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            // Three-quarter view: the nose turned past the camera's line of sight.
            car.transform.localRotation = VectorUtil.Euler(0, CarSelection.ViewAngles.Y + 180f + 38f, 0);
        }
    }

    /// <summary>
    /// For objects that never move after the scene is built; the turntable, its cars and the
    /// orbiting lamp must not go through here.
    /// </summary>
    static void Fixed(GameObject go) => go.isStatic = true;

    static void CameraRig(Refs r)
    {
        var rig = new GameObject("Camera Rig");
        // The rig carries position and angle, while the camera is its child with no offset.
        // Scripts that move the view therefore move the rig.
        rig.transform.position = CarSelection.MenuPos;
        rig.transform.eulerAngles = CarSelection.ViewAngles;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // With false the camera keeps its local zero pose and so takes over the rig's position and
        // angles.
        cam.transform.SetParent(rig.transform, false);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        cam.AddComponent<AudioListener>();
        var music = cam.AddComponent<AudioSource>();
        music.clip = Resources.Load<AudioClip>("MusicMenu");
        music.loop = true;
        // Plays the music flat, with no fading by distance as the camera moves.
        music.spatialBlend = 0f;
        cam.AddComponent<ChangeShadows>().mainMenu = true;

        var target = new GameObject("Orbit Target");
        target.transform.position = CarCentre;
        var orbit = rig.AddComponent<MouseOrbit>();
        orbit.target = target.transform;
        // The orbit's radius is the distance from the showroom spot to the car's middle, so
        // orbiting begins at the distance where the camera already stands.
        orbit.distance = Vector3.Distance(CarSelection.ShowroomPos, CarCentre);
        orbit.xSpeed = 2.5f;
        orbit.ySpeed = 1.2f;
        // Starts switched off, because the menu opens with the rig at MenuPos and not at the
        // showroom spot; SmoothCamMovement below holds a reference to it for the handover.
        orbit.enabled = false;
        r.orbit = orbit;
        // Offered for the showroom's bindings: glides the rig to a spot, then hands it to the orbit.
        rig.AddComponent<SmoothCamMovement>().mouseOrbit_ = orbit;
    }

    // The menu object and its components ------------------------------------------------------------------------

    static void Menu(Refs r)
    {
        var canvas = Ui.Canvas("Main Menu");
        r.menu = canvas.gameObject;
        var click = r.menu.AddComponent<AudioSource>();
        click.clip = Resources.Load<AudioClip>(GameSounds.ClickClip);
        click.playOnAwake = false;
        click.spatialBlend = 0f;
        r.menu.AddComponent<GameSounds>();
        // These components are added before any page exists, because the page builders bind
        // buttons straight to their methods.
        r.mainMenu = r.menu.AddComponent<MainMenu>();
        r.carSelection = r.menu.AddComponent<CarSelection>();
        r.back = r.menu.AddComponent<BackButtonInput>();

        var cs = r.carSelection;
        cs.mainmenu = r.menu;
        cs.mouseOrbit_ = r.orbit;
        // Pairs each car's record with the model Stage put on the turntable, by index; Stage must
        // have filled r.showroomCars first.
        cs.vehicleModel = new Vehicle[ShowroomCars.Count];
        for (int i = 0; i < cs.vehicleModel.Length; i++) cs.vehicleModel[i] = ShowroomCars.Record(i, r.showroomCars[i]);
        cs.coinImage = ShellArt.Coin;
        cs.gemImage = ShellArt.Gem;
        // Read after Stage has made the studio sky, so the menu keeps that one.
        r.mainMenu.skyBox = RenderSettings.skybox;
    }

    // Pages -----------------------------------------------------------------------------------------------------

    static void MainPage(Refs r)
    {
        // Handlers given as plain methods bind to this instance now. The Rate button uses a lambda
        // instead, because m.ratePlanel is not set until Popups runs and has to be looked up at
        // the press. Play, Settings and Achievements also refresh the back button's picture after
        // opening their page, in that order.
        var m = r.mainMenu;
        Ui.On(r.menu).Box("Main Page", UiAnchor.Stretch, content: page =>
        {
            r.mainPage = page.gameObject;
            page.Text("STUNTFIELD", anchor: UiAnchor.TopLeft, size: new Vector2(620, 130), pos: new Vector2(48, -110), fontSize: 120, color: Color.white, align: TextAnchor.MiddleLeft, font: UiFonts.Title, name: "Logo",
                    with: t => { t.shadowOffset = new Vector2(0, 6); t.outlineWidth = 3f; t.outlineColor = new Color(0.05f, 0.1f, 0.3f, 0.8f); })
                .Text(ShellTheme.Tagline, anchor: UiAnchor.TopLeft, size: new Vector2(620, 44), pos: new Vector2(56, -232), fontSize: 32, color: ShellTheme.Accent, align: TextAnchor.MiddleLeft, font: UiFonts.Title, name: "Tagline",
                    with: t => t.outlineWidth = 2f)
                .Panel("Modes", anchor: UiAnchor.Right, size: new Vector2(400, 470), pos: new Vector2(-36, -30), color: new Color(0.05f, 0.08f, 0.18f, 0.72f), content: p => p
                    .Column("Entries", anchor: UiAnchor.Stretch, size: new Vector2(-40, -40), spacing: 18, content: c => c
                        .Button("PLAY", () => { m.Play(); r.back.BackButtonImage(); }, size: new Vector2(360, 110), icon: ShellArt.Play, name: "Play", fontSize: 60)
                        .Button("CAREER", m.CareerMode, size: new Vector2(360, 80), style: ButtonStyle.Secondary, icon: ShellArt.Grid, name: "Career")
                        .Button("FREE ROAM", () => m.FreeMode(true), size: new Vector2(360, 80), style: ButtonStyle.Success, icon: ShellArt.Star, name: "Free Roam")
                        .Button("TRICK MODE", () => m.FreeMode(false), size: new Vector2(360, 80), style: ButtonStyle.Danger, icon: ShellArt.Trophy, name: "Trick Mode")))
                .Row("Corner", anchor: UiAnchor.BottomLeft, size: new Vector2(560, 90), pos: new Vector2(36, 44), spacing: 14, align: TextAnchor.MiddleLeft, content: c => c
                    .Button("", () => { m.Setting(); r.back.BackButtonImage(); }, size: new Vector2(84, 84), style: ButtonStyle.Dark, icon: ShellArt.Gear, name: "Settings", with: b => Caption(b, "SETTINGS"))
                    .Button("", () => { m.achievementbtn_(); r.back.BackButtonImage(); }, size: new Vector2(84, 84), style: ButtonStyle.Dark, icon: ShellArt.Trophy, name: "Achievements", with: b => Caption(b, "AWARDS"))
                    .Button("", m.MoreGames, size: new Vector2(84, 84), style: ButtonStyle.Dark, icon: ShellArt.Grid, name: "More Games", with: b => Caption(b, "MORE GAMES"))
                    .Button("", m.Like, size: new Vector2(84, 84), style: ButtonStyle.Dark, icon: ShellArt.Heart, name: "Like", with: b => Caption(b, "LIKE"))
                    .Button("", ShellUi.Clicked(() => m.ratePlanel?.SetActive(true)), size: new Vector2(84, 84), style: ButtonStyle.Dark, icon: ShellArt.Star, name: "Rate",
                        with: b => { m.rateButton = b; Caption(b, "RATE US"); })
                    .Button("", m.PrivacyPolicy, size: new Vector2(84, 84), style: ButtonStyle.Dark, icon: ShellArt.Shield, name: "Privacy Policy", with: b => Caption(b, "PRIVACY")));
            page.Promotion("MainMenu", UiAnchor.TopLeft, new Vector2(48, -290), tall: false)
                .NewGameButton(UiAnchor.TopLeft, new Vector2(48, -456));
            // Without the Cheats launch option the button is not created at all, rather than
            // created and hidden.
            if (GameSetup.Options.Cheats)
                page.Button("TEST CASH", m.CashForTesting, anchor: UiAnchor.BottomRight, size: new Vector2(200, 56), pos: new Vector2(-36, 28), style: ButtonStyle.Ghost, name: "Cash For Testing", fontSize: 26);
        });
    }

    /// <summary>A corner button's name under its picture.</summary>
    static void Caption(Button button, string label) =>
        Ui.On(button.gameObject).Text(label, anchor: UiAnchor.Bottom, size: new Vector2(110, 24), pos: new Vector2(0, -30), fontSize: 20,
            color: Color.white, font: UiFonts.Title, name: "Caption", with: t => t.outlineWidth = 1.5f);

    static void Showroom(Refs r)
    {
        var cs = r.carSelection;
        Ui.On(r.menu).Box("Car Selection", UiAnchor.Stretch, content: page =>
        {
            // This page gets no Hidden call, unlike mode selection and the level panels;
            // ShowroomUnderCover deals with it when another page lies on top.
            r.showroom = page.gameObject;
            // The drag area under every control: a press here starts orbiting the camera.
            page.Image("Drag Area", anchor: UiAnchor.Stretch, color: Color.clear, with: i => i.gameObject.AddComponent<PointerPress>().onPress.AddListener(r.orbit.StartRotation));
            page.Panel("Specs", anchor: UiAnchor.Left, size: new Vector2(380, 360), pos: new Vector2(30, 10), color: new Color(0.05f, 0.08f, 0.18f, 0.78f), content: p =>
            {
                p.Text("", anchor: UiAnchor.StretchTop, size: new Vector2(-40, 70), pos: new Vector2(0, -18), fontSize: 56, color: Color.white, align: TextAnchor.MiddleLeft, font: UiFonts.Title, name: "Car Name", with: t => cs.carName = t);
                float y = -110;
                // Pairs each label with the action that stores its bar in CarSelection, so a new
                // bar needs one entry here. The rows start at -110 and step by 56: -110, -166,
                // -222, -278. The last label ends at -318, inside the panel's 360.
                foreach (var (label, set) in new (string, Action<Image>)[]
                {
                    ("SPEED", i => cs.speedBar = i), ("GRIP", i => cs.gripBar = i), ("WEIGHT", i => cs.weightBar = i), ("TURBO", i => cs.turboBar = i),
                })
                {
                    // The bar sits 11 below the label's top so their middles line up: 20 down for
                    // the 40 high label, and 11 + 9 for the 18 high bar.
                    p.Text(label, anchor: UiAnchor.TopLeft, size: new Vector2(130, 40), pos: new Vector2(24, y), fontSize: 30, color: ShellTheme.Muted, align: TextAnchor.MiddleLeft, font: UiFonts.Title, name: label + " Label")
                     .Bar(label + " Bar", 0.5f, UiAnchor.TopLeft, new Vector2(200, 18), new Vector2(150, y - 11), ShellTheme.Accent, set);
                    y -= 56;
                }
            });
            // The price and the controls around it are centred 190 to the right to clear the specs
            // panel. The arrows stand 280 to either side, at -90 and 470, which leaves 22 between
            // them and the 420 wide price box. BUY and SELECT share one place, so CarSelection
            // holds both buttons and only one should show.
            page.Box("Price", anchor: UiAnchor.Bottom, size: new Vector2(420, 84), pos: new Vector2(190, 128), content: price => price
                    .Panel("Price BG", anchor: UiAnchor.Stretch, size: Vector2.Zero, color: new Color(0f, 0f, 0f, 0.55f), radius: 42f, content: bg => bg
                        .Image("Currency", anchor: UiAnchor.Left, size: new Vector2(60, 60), pos: new Vector2(16, 0), color: Color.white, texture: ShellArt.Coin, with: i => cs.cash = i),
                        with: bg => cs.priceBG = bg.gameObject)
                    .Text("", anchor: UiAnchor.Stretch, size: new Vector2(-40, 0), fontSize: 56, color: Color.white, font: UiFonts.Title, name: "Price Text", with: t =>
                    {
                        cs.pricetext = t;
                        t.outlineWidth = 2f;
                    }))
                .Button("", null, anchor: UiAnchor.Bottom, size: new Vector2(96, 84), pos: new Vector2(190 - 280, 128), style: ButtonStyle.Dark, icon: ShellArt.ArrowLeft, name: "Left", with: b =>
                {
                    cs.Leftbtn = b;
                    // Added in this callback, not passed as the click argument, because the
                    // handler needs the button itself for CtrlCarChangeSpeed. The step of -1 moves
                    // back one car; the right arrow passes 1.
                    b.onClick.AddListener(ShellUi.Clicked(() => { cs.SelectCarButton(-1); cs.CtrlCarChangeSpeed(b); }));
                })
                .Button("", null, anchor: UiAnchor.Bottom, size: new Vector2(96, 84), pos: new Vector2(190 + 280, 128), style: ButtonStyle.Dark, icon: ShellArt.ArrowRight, name: "Right", with: b =>
                {
                    cs.Rightbtn = b;
                    b.onClick.AddListener(ShellUi.Clicked(() => { cs.SelectCarButton(1); cs.CtrlCarChangeSpeed(b); }));
                })
                .Button("BUY", cs.BuyButtonPressed, anchor: UiAnchor.Bottom, size: new Vector2(320, 88), pos: new Vector2(190, 24), style: ButtonStyle.Success, icon: ShellArt.Coin, name: "Buy", with: b => cs.buy_Btn = b)
                .Button("SELECT", ShellUi.Clicked(cs.selectbtn), anchor: UiAnchor.Bottom, size: new Vector2(320, 88), pos: new Vector2(190, 24), icon: ShellArt.Play, name: "Select",
                    with: b => cs.selectbutton = b)
                .Text("", anchor: UiAnchor.Bottom, size: new Vector2(420, 88), pos: new Vector2(190 + 380, 24), fontSize: 26, color: ShellTheme.Accent, align: TextAnchor.MiddleLeft, name: "Short Of",
                    with: t =>
                    {
                        cs.shortText = t;
                        t.outlineWidth = 1.5f;
                        // Starts hidden. It begins at 360, just past the BUY button's right edge
                        // at 350, so both can show together.
                        t.gameObject.SetActive(false);
                    })
                .Text("Drag to look around the car", anchor: UiAnchor.Bottom, size: new Vector2(600, 30), pos: new Vector2(190, 222), fontSize: 24, color: Color.white, name: "Hint", with: t => t.outlineWidth = 1.5f);
        });
        // Gives CarSelection its page, which exists only once the Box above has been built.
        cs.carselectm = r.showroom;
    }

    static void ModeSelection(Refs r)
    {
        // Filled by the content callback; the mode buttons read it when pressed, and the last line
        // of the method needs it set.
        GameModes? modes = null;
        Ui.On(r.menu).Box("Mode Selection", UiAnchor.Stretch, content: page =>
        {
            r.modeSelection = page.gameObject;
            modes = page.gameObject.AddComponent<GameModes>();
            page.Image("Backdrop", anchor: UiAnchor.Stretch, color: ShellUi.Backdrop)
                .Text("Choose a level set", anchor: UiAnchor.Top, size: new Vector2(800, 50), pos: new Vector2(0, -120), fontSize: 34, color: ShellTheme.Muted, name: "Hint")
                .Row("Modes", size: new Vector2(1200, 400), pos: new Vector2(0, -40), spacing: 28, content: row =>
                {
                    // One card for each level set, with its name, blurb and colour. Four cards of
                    // 270 with gaps of 28 take 1164 of the row's 1200, so a fifth would not fit at
                    // this size.
                    foreach (var (mode, blurb, colour) in new[]
                    {
                        (ModeTable.Classic, "Ramps, loops and jumps", Color.FromBytes(255, 176, 32)),
                        (ModeTable.Rush, "Beat the clock", Color.FromBytes(240, 68, 56)),
                        (ModeTable.Drift, "Slide through the bends", Color.FromBytes(46, 134, 255)),
                        (ModeTable.Gravity, "Up is a suggestion", Color.FromBytes(150, 80, 230)),
                    })
                    {
                        // Serves as the button's object name, its title, the key for the level
                        // count and the argument to SelectMode, so it must stay the exact mode
                        // string from ModeTable.
                        string name = mode;
                        row.Button("", ShellUi.Clicked(() => modes!.SelectMode(name)), size: new Vector2(270, 360), style: ButtonStyle.Dark, name: name, with: b =>
                        {
                            // Replaces the Dark style's colour on the button's own graphic with
                            // the card colour, so the coloured stripe and title stand out.
                            b.targetGraphic!.color = ShellUi.Card;
                            Ui.On(b.gameObject)
                                .Image("Stripe", anchor: UiAnchor.StretchTop, size: new Vector2(0, 14), color: colour, radius: 7f)
                                .Text(name.ToUpperInvariant(), anchor: UiAnchor.Top, size: new Vector2(250, 80), pos: new Vector2(0, -50), fontSize: 58, color: colour, font: UiFonts.Title, name: "Name")
                                .Text(ModeTable.LevelCount(name).ToString(CultureInfo.InvariantCulture) + " LEVELS", size: new Vector2(250, 60), pos: new Vector2(0, 10), fontSize: 40, color: Color.white, font: UiFonts.Title, name: "Count")
                                .Text(blurb, anchor: UiAnchor.Bottom, size: new Vector2(230, 80), pos: new Vector2(0, 40), fontSize: 24, color: ShellTheme.Muted, name: "Blurb");
                        });
                    }
                }, with: row => row.gameObject.AddComponent<FitToWidth>())
                .Hidden();
        });
        r.carSelection.modeSelection = r.modeSelection;
        r.mainMenu.modePanel = r.modeSelection;
        // Hands over the array itself while its slots are still null. LevelPanels fills the same
        // array later, so it must write into the slots and not replace the array.
        modes!.levelSelection = r.levelPanels;
    }

    /// <summary>The showroom stays shown under mode selection and the level panels, but undrawn there.</summary>
    static void ShowroomUnderCover(Refs r)
    {
        var cover = r.showroom.AddComponent<PageUnderCover>();
        // Reuses a CanvasGroup if the page has one and adds one otherwise, so there is no second
        // group on the page.
        cover.group = r.showroom.GetComponent<CanvasGroup>() ?? r.showroom.AddComponent<CanvasGroup>();
        // ToArray copies the entries as they are now, so the level panels must already be built;
        // called before LevelPanels, this would store four nulls.
        cover.covers = new GameObject?[] { r.modeSelection }.Concat(r.levelPanels).ToArray();
    }

    /// <summary>The four level panels; buttons are named by absolute level number and show the number within
    /// their set.</summary>
    static void LevelPanels(Refs r)
    {
        // One hidden page per career set, put in the slot of the set's index; ModeSelection and
        // the back button hold that same array.
        for (int s = 0; s < CareerSet.All.Count; s++)
        {
            var (mode, first, last) = (CareerSet.All[s].Mode, CareerSet.All[s].FirstButton, CareerSet.All[s].LastButton);
            // The callback uses this copy because the loop variable s is shared by all rounds.
            int index = s;
            Ui.On(r.menu).Box(mode + " Levels", UiAnchor.Stretch, content: page =>
            {
                r.levelPanels[index] = page.gameObject;
                page.Image("Backdrop", anchor: UiAnchor.Stretch, color: ShellUi.Backdrop)
                    .Heading(mode.ToUpperInvariant() + " LEVELS", UiAnchor.Top, new Vector2(800, 60), new Vector2(0, -110))
                    .Grid("Buttons", new Vector2(136, 118), anchor: UiAnchor.Top, size: new Vector2(1180, 510), pos: new Vector2(0, -180), spacing: new Vector2(12, 12), columns: 8, content: g =>
                    {
                        // Both ends of the range are included. For a set running from 21 to 40,
                        // button 21 shows 1 and button 40 shows 20. Eight columns of 136 with gaps
                        // of 12 take 1172 of the 1180 width, and the 510 height holds four rows
                        // (508), so a panel has room for 32 buttons.
                        for (int b = first; b <= last; b++) LevelButton(g, b, b - first + 1, mode);
                    }, with: g => g.gameObject.AddComponent<FitToWidth>())
                    .Hidden();
            });
        }
        // CarSelection gets just the first set's panel, while GameModes and the back button get
        // the whole array.
        r.carSelection.levelSelection = r.levelPanels[0];
    }

    /// <summary>A level button: child 0 shows the open level (its picture, name and number), child 1 the lock; both
    /// carry the number. Child 2 is the best medal won; the open face also shows the best time. Both level pickers (the menu's panels and the "Level Selection"
    /// scene) use it.</summary>
    public static void LevelButton(UiNode parent, int level, int shown, string mode = "")
    {
        string number = shown.ToString(CultureInfo.InvariantCulture);
        // Filled while the open face is built and read later by the medal's callback. The medal
        // must therefore stay after the Open box in the chain, or its mark would be given null
        // here.
        Text? bestTime = null;
        parent.Button("", null, size: new Vector2(136, 118), name: level.ToString(CultureInfo.InvariantCulture), with: b =>
        {
            // The selection and card components are added before the faces, because the click
            // handler binds to the first and the picture and name are stored in the second. The
            // order of Box, Box and Image below fixes the child indexes 0, 1 and 2, so new
            // children belong at the end.
            var select = b.gameObject.AddComponent<LevelSelection>();
            var card = b.gameObject.AddComponent<LevelPreviewCard>();
            card.mode = mode;
            b.onClick.AddListener(ShellUi.Clicked(select.LevelChange));
            Ui.On(b.gameObject)
                .Box("Open", UiAnchor.Stretch, content: open => open
                    .Image("Preview", anchor: UiAnchor.Stretch, size: new Vector2(-12, -36), pos: new Vector2(0, 12), color: Color.FromBytes(196, 206, 222),
                        radius: 10f, with: i => card.picture = i)
                    .Text("", anchor: UiAnchor.StretchBottom, size: new Vector2(-8, 28), pos: new Vector2(0, 2), fontSize: 16, color: Color.FromBytes(28, 24, 36),
                        name: "Level Name", with: t => card.levelName = t)
                    .Text(number, anchor: UiAnchor.TopLeft, size: new Vector2(48, 40), pos: new Vector2(10, -6), fontSize: 34, color: Color.white, font: UiFonts.Title,
                        name: "Number", with: t => t.outlineWidth = 2f)
                    .Text("", anchor: UiAnchor.Bottom, size: new Vector2(124, 24), pos: new Vector2(0, 32), fontSize: 20, color: Color.white, font: UiFonts.Title,
                        name: "Best Time", with: t => { t.outlineWidth = 2f; t.raycastTarget = false; bestTime = t; }))
                .Box("Lock", UiAnchor.Stretch, content: locked => locked
                    .Image("Shade", anchor: UiAnchor.Stretch, color: ShellUi.LockedCard, radius: 18f)
                    .Image("Padlock", size: new Vector2(40, 40), pos: new Vector2(0, 14), color: Color.white, texture: ShellArt.Lock)
                    .Text(number, anchor: UiAnchor.Bottom, size: new Vector2(100, 36), pos: new Vector2(0, 6), fontSize: 30, color: ShellTheme.Muted, font: UiFonts.Title, name: "Locked Number")
                    .Hidden())
                // Child 2, after the two the unlocking rule switches: the best medal won here.
                .Image("Medal", UiAnchor.TopRight, new Vector2(44, 44), new Vector2(-4, -4), with: i =>
                {
                    // The medal covers a corner of the button; without this it would catch presses
                    // meant for the level.
                    i.raycastTarget = false;
                    var mark = i.gameObject.AddComponent<MedalMark>();
                    mark.image = i;
                    mark.mode = mode;
                    mark.bestTime = bestTime;
                });
        });
    }

    static void Settings(Refs r)
    {
        Ui.On(r.menu).Box("Setting Panel", UiAnchor.Stretch, content: page =>
        {
            r.settings = page.gameObject;
            // The panel component gets its mode, pictures and colours before SettingsScreen.Build
            // receives it. The page is hidden as the last step.
            var panel = page.gameObject.AddComponent<SettingPanel>();
            panel.isMainMenu = true;
            panel.onImage_ = ShellArt.Disc;
            panel.offImage_ = ShellArt.Ring;
            // Bad first, then Good: the array is read by index, so the order of the two colours
            // matters.
            panel.handleColors = new[] { ShellTheme.Bad, ShellTheme.Good };
            SettingsScreen.Build(page, panel, r.mainMenu.SettingBack, r.mainMenu.soundStatus);
            page.Hidden();
        });
        // The main menu's settings button needs this reference; the page does not exist until the
        // Box above is done.
        r.mainMenu.SettingPanel = r.settings;
    }

    static void TopBar(Refs r)
    {
        var m = r.mainMenu;
        // The bar's parts come back through the out value, and the rest of the method shares them
        // among the components. The two middle handlers belong to the more-coins and more-gems
        // buttons. Quit is the first back picture, since the menu opens on its main page.
        Ui.On(r.menu).ScreenBar("MAIN MENU", r.back.TopBarBack, out ShellUi.ScreenBarParts bar,
            ShellUi.Clicked(m.WatchVideoCash), ShellUi.Clicked(m.WatchVideoGem), ShellArt.Quit);
        var topBar = bar.Bar.AddComponent<TopBar>();
        topBar.menuTitle = bar.Title;
        topBar.settingsPage = r.settings;
        topBar.achievementsPage = r.achievements;
        // The records page hangs on the manager that Achievements added, so that step must come
        // first. If the page had no manager, the result would be null and the bar would simply
        // have no records page.
        topBar.recordsPage = r.achievements.GetComponent<Achievements.AchievementManager>()?.recordsPage;
        m.coinsText = bar.Coins;
        m.gemText = bar.Gems;
        // MainMenu and CarSelection get the same two texts, so a balance written by either one
        // shows in the single bar above all pages.
        r.carSelection.cashText = bar.Coins;
        r.carSelection.gemText = bar.Gems;
        r.carSelection.freeCoinsOffer = bar.MoreCoins;
        r.carSelection.freeGemsOffer = bar.MoreGems;
        r.back.backButtonImage = bar.BackPicture;
        // Both pictures are handed over so that the back button can change between leaving a page
        // and quitting the game.
        r.back.back = ShellArt.Back;
        r.back.quit = ShellArt.Quit;
        m.watchVideoCashbutton = bar.MoreCoins;
        m.watchVideoGembutton = bar.MoreGems;
    }

    static void Popups(Refs r)
    {
        var m = r.mainMenu;
        var canvas = Ui.On(r.menu);
        // Each pop-up gives its object to a callback that stores it in Refs, and the lines after
        // the chain pass those on to the main menu. The rating buttons have null handlers because
        // RatePopup finds them by name and wires them. Both WATCH buttons go through WaitsForVideo
        // and start out unpressable.
        canvas.Popup("Quit Panel", "QUIT GAME?", "Your cars and progress are saved.", b => b
                .Button("YES", m.Applicationquit_, size: new Vector2(240, 76), style: ButtonStyle.Danger, name: "Quit Yes")
                .Button("NO", m.QuitpanelOFF, size: new Vector2(240, 76), style: ButtonStyle.Primary, name: "Quit No"), go => r.quit = go)
            .Popup("Rate Panel", "ENJOYING STUNTFIELD?", "Tell other drivers with a rating in the store.", b => b
                .Button("RATE", null, size: new Vector2(200, 76), style: ButtonStyle.Primary, name: "Rate Yes")
                .Button("RATE +5000", null, size: new Vector2(200, 76), style: ButtonStyle.Success, icon: ShellArt.Coin, name: "Rate Yes Special", fontSize: 30)
                .Button("LATER", null, size: new Vector2(150, 76), style: ButtonStyle.Dark, name: "Rate Later")
                .Button("NEVER", null, size: new Vector2(150, 76), style: ButtonStyle.Ghost, name: "Rate Never"), go =>
                {
                    r.rate = go;
                    // Called from the callback because the pop-up's panel and buttons have to
                    // exist before they can be found by name.
                    RatePopup(go);
                }, new Vector2(700, 360))
            .Popup("Watch Video Cash", "FREE COINS", "Watch a short video for 5,000 coins?", b => b
                .Button("WATCH", m.WatchVideoCashYes, size: new Vector2(240, 76), style: ButtonStyle.Success, name: "Cash Yes", with: WaitsForVideo)
                .Button("NO", ShellUi.Clicked(m.WatchVideoCashOff), size: new Vector2(240, 76), style: ButtonStyle.Dark, name: "Cash No"), go => r.videoCash = go)
            .Popup("Watch Video Gem", "FREE GEM", "Watch a short video for a gem?", b => b
                .Button("WATCH", m.WatchVideoGemYes, size: new Vector2(240, 76), style: ButtonStyle.Success, name: "Gem Yes", with: WaitsForVideo)
                .Button("NO", ShellUi.Clicked(m.WatchVideoGemOff), size: new Vector2(240, 76), style: ButtonStyle.Dark, name: "Gem No"), go => r.videoGem = go);
        // These four fields are what the main menu opens and closes; until this point its Rate
        // button would find nothing to show.
        m.quitPanel = r.quit;
        m.ratePlanel = r.rate;
        m.watchVideoCash = r.videoCash;
        m.watchVideoGem = r.videoGem;
    }

    /// <summary>The rate pop-up's components: the ordinary and the bonus rate button, later and never.</summary>
    static void RatePopup(GameObject go)
    {
        var rate = go.AddComponent<RateUsManager>();
        // Depends on the object names "Panel" and "Buttons" made by Popup and on the button names
        // given in Popups. A renamed object makes Find return null, and the scene build stops with
        // an exception instead of leaving a dead button.
        var buttons = go.transform.Find("Panel")!.Find("Buttons")!;
        Button Named(string name) => buttons.Find(name)!.GetComponent<Button>()!;
        rate.btnYes = Named("Rate Yes");
        rate.btnLater = Named("Rate Later");
        rate.btnNever = Named("Rate Never");
        rate.click = Resources.Load<AudioClip>(GameSounds.ClickClip);
        rate.btnYes.onClick.AddListener(rate.OnClickedYes);
        rate.btnLater.onClick.AddListener(rate.OnClickedLater);
        rate.btnNever.onClick.AddListener(ShellUi.Clicked(rate.OnClickedNever));
        var special = Named("Rate Yes Special");
        special.onClick.AddListener(ShellUi.Clicked(rate.OnClickedYesSpecial));
        // The bonus button starts hidden. RateBonus receives both rate buttons' objects, so it can
        // show one in place of the other.
        special.gameObject.SetActive(false);
        var bonus = go.AddComponent<RateBonus>();
        bonus.rateBtn_ = rate.btnYes.gameObject;
        bonus.rateBtnSpecial_ = special.gameObject;
    }

    /// <summary>A watch-video button is pressable only while a rewarded video is ready.</summary>
    static void WaitsForVideo(Button b)
    {
        // Off from the start, so the button cannot be pressed before the poll component has looked
        // for a video.
        b.interactable = false;
        var poll = b.gameObject.AddComponent<VideoAdsButton>();
        poll.adsButton = b;
        // The label is optional: a button without a child called "Label" leaves the field null.
        poll.label = b.transform.Find("Label")?.GetComponent<Text>();
    }

    static void Wire(Refs r)
    {
        // Copies the finished pages into the back button's fields. It must stay after the steps
        // that build pages and pop-ups, because a field still null in Refs would be copied as null
        // without any error.
        var b = r.back;
        b.mainMenu = r.menu;
        b.achievementPanel = r.achievements;
        b.carSelection = r.showroom;
        b.modeSelection = r.modeSelection;
        b.settingPanel = r.settings;
        b.quitPanel = r.quit;
        b.ratePopup = r.rate;
        b.moreCoinsPopUp = r.videoCash;
        // The whole array, so the back button can tell which of the level panels is open.
        b.levelSelection = r.levelPanels;
        // The menu object itself, which carries the GameSounds component and the click source.
        b.gameSound = r.menu;
        // The camera orbit gets the showroom page and the car selection, and the turntable gets
        // the same page. CameraRig and Stage made these scripts before the page existed, so they
        // can only be linked here.
        r.orbit.panel = r.showroom;
        r.orbit.carSelection_ = r.carSelection;
        r.turntableOrbit.carSelection = r.showroom;
    }
}
