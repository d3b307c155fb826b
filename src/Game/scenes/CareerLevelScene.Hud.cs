using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Cameras;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

public static partial class CareerLevelScene
{
    static readonly Color Glass = new(0.04f, 0.06f, 0.14f, 0.62f);
    static readonly Color Pedal = new(1f, 1f, 1f, 0.55f);

    static void Interface(Refs r)
    {
        var canvas = Ui.Canvas("Canvas");
        // The driving screen has no top bar above its pages, so it takes the player's interface size.
        var scaler = canvas.gameObject.GetComponent<Canvas>()!;
        scaler.followsPlayerScale = true;
        // The top row (buttons, clock, level badge) fills the reference width: a 4:3 window shrinks it, not overlaps it.
        scaler.keepsReferenceWidth = true;
        canvas.gameObject.tag = "Canves";
        r.vehicleMenu = canvas.gameObject.AddComponent<VehicleMenu>();
        r.hud = canvas.gameObject.AddComponent<CanvasManager_>();
        r.input = canvas.gameObject.AddComponent<MobileInput>();
        r.desktop = canvas.gameObject.AddComponent<DesktopDriveInput>();
        r.desktop.mobileInput = r.input;
        r.desktop.cameraSwitch = canvas.gameObject;
        r.desktop.driving = () => r.manager.gameState == GameManager.Playing && r.manager.objectivePopUp is not { activeInHierarchy: true };
        if (r.rescue is { } rescue)
        {
            rescue.input = r.input;
            r.desktop.resetCar = rescue.ResetCar;
        }
        r.hud.mobileInput_ = r.input;
        r.manager.vehicleMenu_ = r.vehicleMenu;
        canvas.gameObject.AddComponent<CarSettings>();
        ChaseCars(r.vehicleMenu);

        canvas.Box("HUD", UiAnchor.Stretch, content: hud => Hud(hud, r), with: n =>
        {
            r.hud.HUD_ = n.gameObject;
            r.input.hud_ = n.gameObject;
            n.gameObject.AddComponent<Settings.HudTextSize>();
            foreach (var name in DrivingControls)
                if (n.gameObject.transform.Find(name) is { } part) r.manager.drivingControls.Add(part.gameObject);
        });
        Popups(canvas, r);
    }

    /// <summary>The chase cars: the police car that follows, and the monster truck that rams.</summary>
    const int ChaseCarModel = 13, ChaseDamageCarModel = 11;

    internal static void ChaseCars(VehicleMenu menu)
    {
        menu.chaseVehicle = ChaseCar(ChaseCarModel, "Chase Car");
        menu.chaseVehicleDamage = ChaseCar(ChaseDamageCarModel, "Chase Car Damage");
    }

    static GameObject ChaseCar(int model, string name)
    {
        var car = Engine.Vehicles.CarFactory.BuildTemplate(model, "Chaser");
        car.name = name;
        if (car.GetComponent<Engine.Vehicles.FollowAIDriver>() is { } ai) ai.enabled = false;
        if (car.GetComponent<Engine.Vehicles.VehicleKeyboardInput>() is { } keys) keys.enabled = false;
        return car;
    }

    /// <summary>The HUD parts a result pop-up hides.</summary>
    static readonly string[] DrivingControls =
        { "Camera Drag Area", "Top Left", "Speedometer", "Steering Preset", "Button Controls", "Tilt Controls", "Steer Controls", "Look Label", "Slider" };

    static void Hud(UiNode hud, Refs r)
    {
        MotionBlur(hud);
        // Under every control, so a drag that starts on a control stays with the control.
        hud.Image("Camera Drag Area", UiAnchor.Stretch, null, null, Color.clear, with: i => i.gameObject.AddComponent<CameraDragArea>());
        var input = r.input;
        DriveButtons(hud, r, () => Help(r));
        hud.Panel("Level Badge", UiAnchor.TopRight, new Vector2(300, 84), new Vector2(-24, -20), Glass, content: p => p
                .Text(r.mode.Length > 0 ? r.mode.ToUpperInvariant() : "CAREER", UiAnchor.Top, new Vector2(280, 34), new Vector2(0, -6), 24, Ui.Theme.mutedText, font: UiFonts.Title, name: "Mode")
                .Text("LEVEL " + r.number, UiAnchor.Bottom, new Vector2(280, 46), new Vector2(0, 4), 40, Color.white, font: UiFonts.Title, name: "Level Number"))
            // Centred in the gap between the button row (ends at x 554) and the level badge (starts at x 956).
            .Panel("Timer", UiAnchor.Top, new Vector2(260, 84), new Vector2(115, -20), Glass, content: p => p
                .Text("00 secs", UiAnchor.Stretch, null, null, 48, Color.white, font: UiFonts.Title, name: "Time",
                    with: t => p.gameObject.AddComponent<timeMode>().timerText = t),
                with: n => { r.manager.timer = n.gameObject; r.hud.timer_Canvas = n.gameObject; n.gameObject.SetActive(false); })
            .Do(n => MinimapPanel(n, r))
            .Do(n => RunClockPanel(n, r))
            .Do(n => DriftScore(n, r));
        Speedometer(hud, r);
        RescueControls(hud, r);
        Controls(hud, r);
        StartCardPanel(hud, r);
        GuideCard(hud, r);
        hud.Text("LOOK", UiAnchor.Bottom, new Vector2(360, 28), new Vector2(0, 84), 22, Ui.Theme.mutedText, TextAnchor.MiddleCenter, UiFonts.Title, "Look Label")
            // Out of the keyboard's focus ring: the arrows that would move it steer the car.
            .Slider("Slider", -1f, 1f, 0f, _ => input.CamSlider(), UiAnchor.Bottom, new Vector2(360, 40), new Vector2(0, 40),
                with: s => s.keyboardFocusable = false);
    }

    /// <summary>A Drift level's score where a timed level has its clock (Drift levels are not timed).</summary>
    static void DriftScore(UiNode hud, Refs r)
    {
        if (r.mode != "Drift") return;
        hud.Panel("Drift Score", UiAnchor.Top, new Vector2(260, 84), new Vector2(115, -20), Glass, content: p => p
            .Text(DriftScoreReadout.Label + "0", UiAnchor.Stretch, null, null, 44, Ui.Theme.coin, font: UiFonts.Title, name: "Drift",
                with: t => p.gameObject.AddComponent<DriftScoreReadout>().text = t));
    }

    /// <summary>Pause, repair, help and camera in the top-left corner.</summary>
    internal static void DriveButtons(UiNode hud, Refs r, Action help)
    {
        var m = r.vehicleMenu;
        var input = r.input;
        hud.Row("Top Left", UiAnchor.TopLeft, new Vector2(560, 84), new Vector2(24, -20), 14, TextAnchor.MiddleLeft, content: row => row
            .Button("II", input.Pause, size: new Vector2(84, 84), style: ButtonStyle.Dark, name: "Pause")
            .Button("REPAIR", input.RepairCar, size: new Vector2(150, 84), style: ButtonStyle.Dark, name: "Repair", fontSize: 30)
            .Button("?", help, size: new Vector2(84, 84), style: ButtonStyle.Dark, name: "Help")
            .Button(VehicleMenu.Classic, () => m.SwitchCamera(1), size: new Vector2(170, 84), style: ButtonStyle.Secondary, name: "Camera", fontSize: 30,
                with: b =>
                {
                    m.camLabel = b.GetComponentInChildren<Text>();
                    // The view names ("CLASSIC" …) read like the career sets without a word saying what they are.
                    Ui.On(b.gameObject).Text("CAMERA", anchor: UiAnchor.Top, size: new Vector2(170, 22), pos: new Vector2(0, -4), fontSize: 17,
                        color: new Color(1f, 1f, 1f, 0.75f), font: UiFonts.Title, name: "Camera Caption");
                }));
    }

    /// <summary>The reset control under the top-left buttons, and the rescue's hint under the timer.</summary>
    static void RescueControls(UiNode hud, Refs r)
    {
        if (r.rescue is not { } rescue) return;
        // A Drift level's map sits under the corner buttons: the reset goes below it, as in the city.
        float top = r.mode == Career.ModeTable.Drift ? -360f : -118f;
        hud.Button("RESET CAR", rescue.ResetCar, UiAnchor.TopLeft, new Vector2(200, 64), new Vector2(24, top), style: ButtonStyle.Dark, name: "Reset Car", fontSize: 26)
            .Text(CarRescue.HintText, UiAnchor.Center, new Vector2(720, 60), new Vector2(0, 225), 36, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Rescue Hint",
                t => { t.outlineWidth = 1.5f; rescue.hint = t.gameObject; t.gameObject.SetActive(false); });
    }

    /// <summary>The level and its goal across the top for a few seconds after the start (between the top-left buttons
    /// and the speedometer, above the hint line).</summary>
    static void StartCardPanel(UiNode hud, Refs r)
    {
        var goal = r.Goal;
        // A Drift level's run clock stands under its score: the card starts below the clock.
        float top = r.mode == Career.ModeTable.Drift ? -196f : -150f;
        hud.Panel("Start Card", UiAnchor.Top, new Vector2(620, 124), new Vector2(0, top), Glass, content: p => p
                .Text($"{(r.mode.Length > 0 ? r.mode.ToUpperInvariant() : "CAREER")} · LEVEL {r.number}", UiAnchor.Top, new Vector2(600, 26), new Vector2(0, -8), 20,
                    Ui.Theme.mutedText, font: UiFonts.Title, name: "Start Level")
                .Text(goal.Title, UiAnchor.Top, new Vector2(600, 44), new Vector2(0, -34), 38, Ui.Theme.primary, font: UiFonts.Title, name: "Start Goal Title")
                .Text(goal.Text, UiAnchor.Bottom, new Vector2(600, 36), new Vector2(0, 8), 22, Color.white, name: "Start Goal"),
            with: n => n.gameObject.AddComponent<StartCard>().manager = r.manager);
    }

    /// <summary>The first level's goal cards, where the start card was (above the car, between the corner panels);
    /// see <see cref="FirstRunGuide"/>.</summary>
    static void GuideCard(UiNode hud, Refs r)
    {
        var guide = hud.gameObject.AddComponent<FirstRunGuide>();
        guide.firstLevel = r.mode == Career.ModeTable.Classic && r.number == 1 && !Launch.GameSetup.Options.Autopilot;
        guide.withReset = r.rescue != null;
        guide.delay = r.manager.isTimeMode ? 0f : StartCard.ShowSeconds;
        hud.Panel("Guide Card", UiAnchor.Top, new Vector2(620, 166), new Vector2(0, -150), Glass, content: p => p
                .Text("", UiAnchor.Top, new Vector2(580, 38), new Vector2(0, -8), 32, Ui.Theme.primary, font: UiFonts.Title, name: "Guide Title", with: t => guide.title = t)
                .Text("", UiAnchor.Top, new Vector2(590, 60), new Vector2(0, -46), 22, Color.white, name: "Guide Text", with: t => guide.body = t)
                .Text("", UiAnchor.BottomLeft, new Vector2(240, 40), new Vector2(16, 8), 18, Ui.Theme.mutedText, TextAnchor.MiddleLeft, name: "Guide Step", with: t => guide.step = t)
                .Button("SKIP", guide.Skip, UiAnchor.BottomRight, new Vector2(110, 42), new Vector2(-136, 10), ButtonStyle.Dark, name: "Guide Skip", fontSize: 22)
                .Button("NEXT", guide.Next, UiAnchor.BottomRight, new Vector2(110, 42), new Vector2(-14, 10), ButtonStyle.Primary, name: "Guide Next", fontSize: 22),
            with: n => { guide.card = n.gameObject; r.manager.drivingControls.Add(n.gameObject); });
    }

    /// <summary>Speed, boost meter and gear under the top-right corner, and the steering preset's name below.</summary>
    internal static void Speedometer(UiNode hud, Refs r)
    {
        var m = r.vehicleMenu;
        hud.Panel("Speedometer", UiAnchor.TopRight, new Vector2(300, 150), new Vector2(-24, -120), Glass, content: p => p
            // Stacked top to bottom without sharing a pixel row: speed, unit, gear ratio, boost meter.
            .Text("0", UiAnchor.Top, new Vector2(280, 70), new Vector2(0, -4), 66, Color.white, font: UiFonts.Title, name: "Speed",
                with: t => m.speedText = t)
            .Text("MPH", UiAnchor.Top, new Vector2(280, 24), new Vector2(0, -74), 22, Ui.Theme.mutedText, font: UiFonts.Title, name: "Unit")
            .Text("", UiAnchor.Top, new Vector2(280, 24), new Vector2(0, -98), 20, Ui.Theme.mutedText, name: "Gear", with: t => m.gearText = t)
            .Bar("Boost Meter", 1f, UiAnchor.Bottom, new Vector2(240, 14), new Vector2(0, 12), Ui.Theme.gem, with: i => m.boostMeter = i))
            .Text("", UiAnchor.TopRight, new Vector2(300, 30), new Vector2(-24, -276), 24, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Steering Preset",
                t => { m.propertySetterText = t; t.outlineWidth = 1.5f; });
    }

    /// <summary>The speed lines and the boost glow under every control.</summary>
    internal static void MotionBlur(UiNode hud)
    {
        Image? lines = null, glow = null;
        hud.Box("Motion Blur", UiAnchor.Stretch, content: b => b
                .Image("Speed Lines", UiAnchor.Stretch, null, null, Color.clear, HudArt.SpeedLines, with: i => { lines = i; i.raycastTarget = false; i.preserveAspect = false; })
                .Image("Boost Glow", UiAnchor.Stretch, null, null, Color.clear, HudArt.BoostGlow, with: i => { glow = i; i.raycastTarget = false; i.preserveAspect = false; }),
            with: n => n.gameObject.AddComponent<MotionBlur_Effect>().images_MBlur = new[] { lines, glow });
    }

    internal static void Help(Refs r)
    {
        LevelSound.PlayClick();
        foreach (var p in r.hud.AllPopUps) if (p.name == "Controls Help") p.SetActive(true);
    }

    /// <summary>The three control layouts; exactly one is shown, chosen by the stored scheme. Each fades out while a
    /// keyboard or gamepad drives (<see cref="TouchLayoutAutoHide"/>).</summary>
    internal static void Controls(UiNode hud, Refs r)
    {
        var input = r.input;
        var autoHide = hud.gameObject.AddComponent<TouchLayoutAutoHide>();
        var groups = new List<CanvasGroup>();
        hud.Box("Button Controls", UiAnchor.Stretch, content: b => b
                .Do(n => Pedals(n, input, withSteer: true)), with: n => { input.buttonMode = n.gameObject; groups.Add(n.gameObject.AddComponent<CanvasGroup>()); })
            .Box("Tilt Controls", UiAnchor.Stretch, content: b => b
                .Do(n => Pedals(n, input, withSteer: false)), with: n => { input.tiltMode = n.gameObject; groups.Add(n.gameObject.AddComponent<CanvasGroup>()); })
            .Box("Steer Controls", UiAnchor.Stretch, content: b => b
                .Do(n => Pedals(n, input, withSteer: false))
                .Image("Steering Wheel", UiAnchor.BottomLeft, new Vector2(230, 230), new Vector2(40, 30), new Color(1f, 1f, 1f, 0.7f),
                    UiTexture.Circle(128), with: i =>
                    {
                        var w = i.gameObject.AddComponent<SteeringWheelControl>();
                        w.mobileInput = input;
                        r.desktop.wheel = w;
                    }), with: n =>
                    {
                        input.steerMode = n.gameObject;
                        groups.Add(n.gameObject.AddComponent<CanvasGroup>());
                    });
        autoHide.layouts = groups.ToArray();
    }

    static void Pedals(UiNode n, MobileInput input, bool withSteer)
    {
        if (withSteer)
            n.Do(x => Hold(x, "Left", "LEFT", UiAnchor.BottomLeft, new Vector2(40, 40), () => input.SetSteer(-1f), () => input.SetSteer(0f)))
             .Do(x => Hold(x, "Right", "RIGHT", UiAnchor.BottomLeft, new Vector2(210, 40), () => input.SetSteer(1f), () => input.SetSteer(0f)));
        Hold(n, "Accelerate", "GAS", UiAnchor.BottomRight, new Vector2(-40, 40), () => input.SetAccel(1f), () => input.SetAccel(0f));
        Hold(n, "Brake", "BRAKE", UiAnchor.BottomRight, new Vector2(-210, 40), () => input.SetBrake(1f), () => input.SetBrake(0f));
        Hold(n, "Handbrake", "HAND", UiAnchor.BottomRight, new Vector2(-210, 200), () => input.SetEbrake(1f), () => input.SetEbrake(0f));
        Hold(n, "Boost", "BOOST", UiAnchor.BottomRight, new Vector2(-40, 200), () => input.SetBoost(true), () => input.SetBoost(false));
    }

    static void Hold(UiNode n, string name, string label, UiAnchor anchor, Vector2 pos, Action down, Action up)
    {
        n.Image(name, anchor, new Vector2(150, 140), pos, Pedal, radius: 28f, with: i =>
        {
            var h = i.gameObject.AddComponent<HoldButton>();
            h.face = i;
            h.normal = Pedal;
            h.onDown = down;
            h.onUp = up;
            Ui.On(i.gameObject).Text(label, UiAnchor.Stretch, null, null, 30, Ui.Theme.darkText, font: UiFonts.Title, name: "Label");
        });
    }
}
