using System.Globalization;
using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;

namespace Stuntfield.Replay;

/// <summary>The replay of the run: plays its recording back with a car model while the level is held, with
/// play/pause, a scrub bar, speeds from a quarter to twice, three cameras and a telemetry strip; after a fall or a
/// put-back it offers the crash coach ("WHY?").</summary>
/// <remarks>Opened from a result pop-up or the pause panel, which it hides and shows again on close. Game time stands
/// still while it is up (time scale 0); the replay runs on unscaled time.</remarks>
public sealed partial class ReplayScreen : Behaviour
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f };
    static readonly string[] speedLabels = { "0.25×", "0.5×", "1×", "2×" };
    public const int NormalSpeed = 2;

    public RunRecorder? recorder;
    /// <summary>The recording to play when there is no recorder (the --replay launch).</summary>
    public RunRecording? source;
    public IReadOnlyList<Vector3> line = Array.Empty<Vector3>();
    public IReadOnlyList<float>? minSpeeds;
    /// <summary>The HUD hidden while the replay is up.</summary>
    public GameObject? hud_;
    public Slider? scrub;
    public Text? playLabel, speedLabel, cameraLabel, clockText, speedText, boostText, airText, coachText, coachSpeeds;
    public GameObject? whyButton, coachPanel;
    public RectTransform? takeOffMark;
    /// <summary>Closing a replay launched with --replay ends the game.</summary>
    public bool quitOnEnd;
    /// <summary>Raised when the replay reaches the run's end by playing.</summary>
    public event Action? Ended;

    public bool playing { get; private set; }
    /// <summary>Seconds into the run shown now.</summary>
    public float time { get; private set; }
    public int speedIndex { get; private set; } = NormalSpeed;
    public CoachReport? coach { get; private set; }
    public RunRecording? Run => recorder?.recording ?? source;
    public RunPuppet? puppet { get; private set; }
    public bool IsOpen => gameObject.activeSelf;

    GameObject? returnTo;
    bool opened;
    bool hudWasShown;
    float timeScaleBefore = 1f;
    readonly List<MeshRenderer> hiddenRenderers = new();
    GameObject? takeOffPillar;

    /// <summary>"REPLAY": opens over <paramref name="from"/> (a result pop-up or the pause panel), from the start.</summary>
    public void Open(GameObject? from)
    {
        var run = Run;
        if (run == null || run.Count == 0 || IsOpen) return;
        LevelSound.PlayClick();
        returnTo = from;
        // The pause panel gives time back when it closes; the replay holds it again at once.
        from?.SetActive(false);
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        hudWasShown = hud_ != null && hud_.activeSelf;
        hud_?.SetActive(false);
        HideLiveCar();
        TakeCamera();
        puppet ??= new RunPuppet(run.Car, new Material("Replay Car", MaterialKind.Lit, Color.white), "Replay Car");
        puppet.root.SetActive(true);
        coach = CrashCoach.Explain(run, line, minSpeeds);
        whyButton?.SetActive(coach != null);
        ShowCoach(false);
        opened = true;
        gameObject.SetActive(true);
        speedIndex = NormalSpeed;
        Seek(0f);
        playing = true;
        Refresh();
    }

    /// <summary>Opens the replay and goes straight to the crash coach.</summary>
    public void OpenWhy(GameObject? from)
    {
        Open(from);
        if (IsOpen) Why();
    }

    /// <summary>Leaves the replay: the level, its camera and the pop-up or panel it was opened from come back.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        LevelSound.PlayClick();
        gameObject.SetActive(false);
    }

    /// <summary>Whoever hides the replay (its close control, the back key's pop-up list, a scene change) gives the
    /// level back as it was.</summary>
    protected override void OnDisable()
    {
        if (!opened) return;
        opened = false;
        playing = false;
        puppet?.root.SetActive(false);
        if (takeOffPillar != null) takeOffPillar.SetActive(false);
        ShowLiveCar();
        GiveCameraBack();
        if (hudWasShown) hud_?.SetActive(true);
        Time.timeScale = timeScaleBefore;
        returnTo?.SetActive(true);
        returnTo = null;
        if (quitOnEnd) Application.Quit();
    }

    public void PlayPause()
    {
        var run = Run;
        if (run == null) return;
        // Play at the end starts again from the beginning.
        if (!playing && time >= run.Duration) Seek(0f);
        playing = !playing;
        Refresh();
    }

    public void NextSpeed()
    {
        speedIndex = (speedIndex + 1) % Speeds.Length;
        Refresh();
    }

    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        Refresh();
    }

    /// <summary>Moves the replay to <paramref name="seconds"/> into the run.</summary>
    public void Seek(float seconds)
    {
        var run = Run;
        if (run == null) return;
        time = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, run.Duration);
        ShowFrame();
    }

    /// <summary>The scrub bar, dragged by the player: 0 the start, 1 the end.</summary>
    public void Scrubbed(float share)
    {
        if (Run is { } run) Seek(share * run.Duration);
    }

    /// <summary>"WHY?": back to a little before the take-off of the last fall, its place marked, its speeds shown.</summary>
    public void Why()
    {
        if (coach == null) return;
        Seek(coach.ReplayFrom);
        playing = true;
        speedIndex = NormalSpeed;
        ShowCoach(true);
        Refresh();
    }

    protected override void Update()
    {
        var run = Run;
        if (run == null) return;
        if (playing)
        {
            time += Time.unscaledDeltaTime * Speeds[speedIndex];
            if (time >= run.Duration)
            {
                time = run.Duration;
                playing = false;
                ShowFrame();
                Ended?.Invoke();
                if (quitOnEnd) { Close(); return; }
                Refresh();
            }
            ShowFrame();
        }
        // In a level the back key reaches the replay through the HUD's pop-up list; a launched replay has no HUD.
        if (quitOnEnd && Input.BackKeyDown) Close();
    }

    protected override void LateUpdate()
    {
        if (Run is { } run && run.Count > 0) PlaceCamera(run.Sample(time), Time.unscaledDeltaTime);
    }

    void ShowFrame()
    {
        var run = Run;
        if (run == null || run.Count == 0) return;
        var pose = run.Sample(time);
        puppet?.Show(pose);
        scrub?.SetValueWithoutNotify(run.Duration > 0f ? time / run.Duration : 0f);
        Telemetry(run, pose);
    }

    void Telemetry(RunRecording run, in RunPose pose)
    {
        int cs = LevelPlay.RunTime.ToCentiseconds(time);
        if (clockText != null) clockText.text = RunTime.Format(cs) + " / " + RunTime.Format(LevelPlay.RunTime.ToCentiseconds(run.Duration));
        if (speedText != null) speedText.text = CrashCoach.Mph(pose.Speed);
        if (boostText != null)
        {
            boostText.text = pose.Boosting ? "BOOST ON" : "BOOST OFF";
            boostText.color = pose.Boosting ? Ui.Theme.coin : Ui.Theme.mutedText;
        }
        if (airText != null) airText.text = "AIR " + run.AirTimeAt(run.FrameAt(time)).ToString("0.00", CultureInfo.InvariantCulture) + " s";
    }

    void Refresh()
    {
        if (playLabel != null) playLabel.text = playing ? "PAUSE" : "PLAY";
        if (speedLabel != null) speedLabel.text = speedLabels[speedIndex];
        if (cameraLabel != null) cameraLabel.text = CameraNames[(int)view];
    }

    static string IncidentLabel(IncidentKind kind) => kind switch { IncidentKind.PutBack => "PUT BACK", IncidentKind.Reset => "RESET", _ => "FELL" };

    void ShowCoach(bool shown)
    {
        coachPanel?.SetActive(shown && coach != null);
        if (takeOffMark != null) takeOffMark.gameObject.SetActive(shown && coach is { HasTakeOff: true });
        if (!shown || coach == null)
        {
            if (takeOffPillar != null) takeOffPillar.SetActive(false);
            return;
        }
        if (coachText != null) coachText.text = coach.Hint;
        if (coachSpeeds != null)
            coachSpeeds.text = coach.HasTakeOff
                ? "TAKE-OFF " + CrashCoach.Mph(coach.TakeOffSpeed) + "   ·   NEEDED " + (coach.NeededSpeed > 0f ? CrashCoach.Mph(coach.NeededSpeed) : "no jump here")
                : IncidentLabel(coach.Incident.Kind) + " AT " + RunTime.Format(LevelPlay.RunTime.ToCentiseconds(coach.Incident.Time));
        if (!coach.HasTakeOff || Run is not { } run) return;
        if (takeOffMark != null && scrub != null && run.Duration > 0f)
        {
            // The mark sits on the scrub bar at the take-off's share of the run.
            var bar = scrub.GetComponent<RectTransform>();
            float width = bar?.sizeDelta.X ?? 0f;
            takeOffMark.anchoredPosition = new Vector2(width * (coach.TakeOffTime / run.Duration - 0.5f), takeOffMark.anchoredPosition.Y);
        }
        takeOffPillar ??= TakeOffPillar();
        takeOffPillar.transform.position = coach.TakeOffPosition;
        takeOffPillar.SetActive(true);
    }

    /// <summary>A see-through orange beacon standing where the car left the road.</summary>
    static GameObject TakeOffPillar()
    {
        var go = new GameObject("Take-off Mark");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(0.6f, 14f, 16, Color.white);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Take-off Mark", MaterialKind.Unlit, new Color(1f, 0.55f, 0.1f, 0.55f));
        r.shadowCastingMode = ShadowCastingMode.Off;
        return go;
    }

    void HideLiveCar()
    {
        hiddenRenderers.Clear();
        var car = GameObject.FindWithTag("Car");
        if (car == null) return;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
            if (r.enabled) { r.enabled = false; hiddenRenderers.Add(r); }
    }

    void ShowLiveCar()
    {
        foreach (var r in hiddenRenderers)
            if (r != null && !r.IsDestroyed) r.enabled = true;
        hiddenRenderers.Clear();
    }
}
