using System.Globalization;
using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Hud;

public sealed partial class VehicleMenu
{
    /// <summary>Height of the chase camera's pivot above the car's origin.</summary>
    public const float PivotHeight = 1.2f;

    public OrbitCamera? cam;
    public VehicleController? vp;
    public VehicleEngine? engine;
    public Transmission? trans;
    public Gearbox? gearbox;
    public CVT? varTrans;
    public StuntDetector? stunter;
    public SteeringPresetSetter? propertySetter;
    /// <summary>Shows the gear of a gearbox car (the ratio text covers continuously variable ones).</summary>
    public Engine.UI.Text? gearIndicator;
    /// <summary>The computer drives the car along this path instead of the player (--autopilot).</summary>
    public IReadOnlyList<Vector3>? autopilotPath;
    public IReadOnlyList<float>? autopilotMinSpeeds;

    void FindCameras()
    {
        var main = GameObject.FindWithTag("MainCamera");
        cam = main?.GetComponent<OrbitCamera>();
        cam2 = main?.GetComponent<SmoothFollow>();
    }

    /// <summary>The readout's texts of whole speeds, made once: the dashboard updates every frame and makes no garbage.</summary>
    static readonly string[] speedTexts = Enumerable.Range(-MaxReadout, 2 * MaxReadout + 1).Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();
    const int MaxReadout = 999;
    static readonly string[] gearTexts = Enumerable.Range(1, 12).Select(g => g.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The speed readout for a speed in miles per hour: the figure the speed prints as with no decimals, "0"
    /// rather than "-0" for a car creeping backwards.</summary>
    public static string SpeedReadout(float mph)
    {
        float whole = WholeSpeed(mph);
        return whole >= -MaxReadout && whole <= MaxReadout ? speedTexts[(int)whole + MaxReadout] : whole.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>The speed as a whole number the way a float prints with no decimals: its seven significant digits,
    /// then halves away from zero (34.499996 reads 35). Done in decimals, so no text is made.</summary>
    public static float WholeSpeed(float mph)
    {
        if (!float.IsFinite(mph) || mph == 0f) return 0f;
        double magnitude = Math.Abs((double)mph);
        if (magnitude >= 1e7) return MathF.Round(mph, MidpointRounding.AwayFromZero);
        int digitsBeforePoint = (int)Math.Floor(Math.Log10(magnitude)) + 1;
        decimal d = (decimal)(double)mph;
        if (digitsBeforePoint < 7) d = Math.Round(d, Math.Min(28, 7 - digitsBeforePoint), MidpointRounding.ToEven);
        return (float)Math.Round(d, 0, MidpointRounding.AwayFromZero);
    }

    internal void UpdateDashboard()
    {
        if (vp == null) return;
        carSpeed = ToMph(vp.speed);
        needleRotation = WholeSpeed(carSpeed);
        if (speedText != null) SetText(speedText, SpeedReadout(carSpeed));
        if (trans != null && trans is not Gearbox && varTrans != null && gearText != null)
            gearText.text = "Ratio: " + varTrans.currentRatio.ToString("0.00", CultureInfo.InvariantCulture);
        if (gearbox != null && gearIndicator != null)
            SetText(gearIndicator, gearbox.reverse ? "R" : gearbox.currentGear >= 0 && gearbox.currentGear < gearTexts.Length
                ? gearTexts[gearbox.currentGear] : (gearbox.currentGear + 1).ToString(CultureInfo.InvariantCulture));
        if (engine != null && engine.maxBoost > 0f && boostMeter != null) boostMeter.fillAmount = engine.boost / engine.maxBoost;
        if (propertySetter != null && propertySetterText != null)
            propertySetterText.text = propertySetter.currentPreset switch { 0 => "Normal Steering", 1 => "Skid Steering", _ => "Crab Steering" };
    }

    static void SetText(Engine.UI.Text text, string value)
    {
        if (!ReferenceEquals(text.text, value)) text.text = value;
    }

    public void SpawnVehicle(int vehicle)
    {
        if (spawnPos == null) return;
        var car = CarFactory.Build(vehicle, spawnPos.position, spawnPos.rotation, "Car");
        newVehicle = car;
        Achievements.PlayStatistics.Attach(car, gameObject);
        var pivot = new GameObject("CameraPivot") { tag = SmoothFollow.PivotTag };
        pivot.transform.SetParent(car.transform, false);
        pivot.transform.localPosition = new Vector3(0f, PivotHeight, 0f);

        vp = car.GetComponent<VehicleController>();
        trans = car.GetComponentInChildren<Transmission>();
        if (vp != null && trans != null)
        {
            trans.automatic = autoShift;
            vp.brakeReverses = autoShift;
            if (trans is Gearbox g) gearbox = g;
            else if (trans is CVT c)
            {
                varTrans = c;
                if (!autoShift) vp.brakeReverses = true;
            }
        }
        var assistComponent = car.GetComponent<DriveAssist>();
        if (assistComponent != null) assistComponent.enabled = assist;
        var flip = car.GetComponent<FlipControl>();
        var detector = car.GetComponent<StuntDetector>();
        if (flip != null && detector != null)
        {
            flip.flipPower = stuntMode && assist ? new Vector3(10f, 10f, -10f) : Vector3.Zero;
            flip.rotationCorrection = stuntMode ? Vector3.Zero : assist ? new Vector3(5f, 1f, 10f) : Vector3.Zero;
            flip.stopFlip = assist;
            stunter = detector;
        }
        engine = car.GetComponentInChildren<VehicleEngine>();
        Audio.CarSoundRig.Attach(car);
        car.AddComponent<CrashShake>();
        propertySetter = car.GetComponent<SteeringPresetSetter>();

        if (autopilotPath != null) StartAutopilot(car);
        // Enabled half a second later by the car settings, which also switch the package's keyboard input off.
        else car.AddComponent<MobileInputGet>().enabled = false;
    }

    void StartAutopilot(GameObject car)
    {
        var ai = car.GetComponent<FollowAIDriver>();
        if (ai == null || autopilotPath == null) return;
        ai.SetPath(autopilotPath, closedLoop: false, autopilotMinSpeeds);
        ai.useBoost = true;
        ai.enabled = true;
        // The autopilot drives from here, so its run is timed from here.
        FindObjectOfType<LevelPlay.RunClock>()?.HandOver();
    }

    void UseCamera(int view)
    {
        var car = newVehicle?.transform;
        if (view == 2)
        {
            if (cam2 != null) cam2.enabled = true;
            if (cam != null) cam.enabled = false;
            return;
        }
        if (cam2 != null) cam2.enabled = false;
        if (cam == null) return;
        cam.enabled = true;
        cam.target = car;
        cam.Reinitialize();
        cam.stayFlat = view == 1;
    }

    /// <summary>The level "CLASSIC" view turns with the car while it is far from upright: kept level, it would
    /// look at a car in a loop from above its own road, through the track. Back to level once the car is upright.</summary>
    void FollowThroughLoops()
    {
        if (cam_Option != 1 || cam == null || !cam.enabled || newVehicle == null) return;
        float upright = newVehicle.transform.up.Y;
        if (cam.stayFlat && upright < 0.3f) cam.stayFlat = false;
        else if (!cam.stayFlat && upright > 0.85f) cam.stayFlat = true;
    }

    public void SetCamera(GameObject? car)
    {
        _ = car;
        if (cam_Option is 1 or 3 && cam != null)
        {
            cam.target = newVehicle?.transform;
            cam.Reinitialize();
        }
        else if (cam_Option == 2 && cam2 != null) cam2.target = newVehicle?.transform;
    }
}
