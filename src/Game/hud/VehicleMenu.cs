using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Stuntfield.Hud;

/// <summary>The car spawner and dashboard on the level's interface canvas: creates the chosen car on the first frame,
/// switches the three camera views and keeps speed, boost, ratio and steering-preset displays current.</summary>
public sealed partial class VehicleMenu : Behaviour
{
    public const float MphPerMetrePerSecond = 2.23694f;
    public const string Classic = "CLASSIC", Stunts = "STUNTS", Sports = "SPORTS";

    public Transform? spawnPos;
    public Text? camLabel, gearText, propertySetterText;
    /// <summary>The speed readout (the needle's value in miles per hour).</summary>
    public Text? speedText;
    public int cam_Option;
    public GameObject? newVehicle;
    public bool autoShift, assist, stuntMode, activateCar;
    public Toggle? autoShiftToggle;
    public Image? boostMeter;
    public float needleRotation;
    /// <summary>Current speed in miles per hour, unrounded.</summary>
    public float carSpeed;
    public SmoothFollow? cam2;

    protected override void Start()
    {
        needleRotation = 0f;
        activateCar = true;
        assist = true;
        if (PlayerPrefs.GetInt(PrefKeys.IsStuntMode, 0) == 1) { assist = true; stuntMode = true; }
        FindCameras();
    }

    protected override void Update()
    {
        autoShift = autoShiftToggle?.isOn ?? autoShift;
        chaseCarSpawnTime = MathF.Max(0f, chaseCarSpawnTime - Time.deltaTime);
        UpdateDashboard();
        FollowThroughLoops();
        if (activateCar)
        {
            SpawnVehicle(PrefKeys.SelectedCar());
            activateCar = false;
            SwitchCamera(0);
        }
    }

    public static float ToMph(float metresPerSecond) => metresPerSecond * MphPerMetrePerSecond;

    /// <summary>Steps the stored camera view by <paramref name="IsSwitch"/>, wrapping 3 → 1.</summary>
    public void SwitchCamera(int IsSwitch)
    {
        int v = PlayerPrefs.GetInt(PrefKeys.CamOption, 1) + IsSwitch;
        // A stored view below 1 (which no switch writes) starts from the first view too.
        if (v >= 4 || v < 1) v = 1;
        string? label = v switch { 1 => Classic, 2 => Stunts, 3 => Sports, _ => null };
        if (label != null)
        {
            UseCamera(v);
            if (camLabel != null) camLabel.text = label;
        }
        cam_Option = v;
        PlayerPrefs.SetInt(PrefKeys.CamOption, v);
    }
}
