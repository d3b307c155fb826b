using System.Globalization;
using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.Services.Analytics;

namespace Stuntfield.Testing;

/// <summary>The real game, headless, driven as a player would: start a scene, step frames or seconds, click
/// controls by name, hold keys, read the texts on screen and the saved keys.</summary>
public class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    /// <summary>The level reports, when the game was started with <c>recordAnalytics</c>.</summary>
    public RecordedAnalytics Analytics { get; } = new();
    public InputSimulator Input => Host.Simulator ?? throw new HarnessException("the backend has no input simulator");
    /// <summary>This game's own data folder (analytics, the remote-settings file), removed with the game, so no test
    /// reads or writes the player's real data folder.</summary>
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "stuntfield-tests", Guid.NewGuid().ToString("N"));

    /// <param name="scene">The scene to start (build index or name); null leaves the start to <see cref="Start"/>.</param>
    /// <param name="prefs">Saved state to start from: key and int, float or string value.</param>
    /// <param name="setUp">Runs once the game is installed, before the first scene (writes with PlayerPrefs).</param>
    /// <param name="recordAnalytics">Level reports go to <see cref="Analytics"/> instead of the analytics services.</param>
    /// <param name="startFrames">Frames run after the start (0 leaves every frame to the caller).</param>
    /// <param name="store">Saved state in a store of the caller's (a file, say) instead of <see cref="Prefs"/>.</param>
    public HeadlessGame(string? scene, LaunchOptions? options = null, IEnumerable<(string key, object value)>? prefs = null,
        Action? setUp = null, bool recordAnalytics = false, IPlatformBackend? backend = null, int startFrames = 2,
        IPreferenceStore? store = null)
    {
        if (store != null && prefs != null) throw new ArgumentException("saved state goes either into the given store or into prefs");
        foreach (var (key, value) in prefs ?? Array.Empty<(string, object)>()) Set(key, value);
        Host = TestHost.Create(backend, store ?? Prefs);
        GameSetup.Install(options ?? new LaunchOptions { Headless = true });
        Application.SetBrowser(Browser);
        Application.SetDataDirectory(DataDir);
        setUp?.Invoke();
        if (recordAnalytics) LevelReports.Services = Analytics;
        if (scene != null) Start(scene, startFrames);
    }

    /// <summary>The game started on scene <paramref name="index"/>.</summary>
    public static HeadlessGame At(int index, LaunchOptions? options = null, params (string key, object value)[] prefs) =>
        new(Index(index), options, prefs);

    /// <summary>The game started on a career level: the mode and "LevelSelected" stored, level reports recorded.</summary>
    /// <param name="scene">The scene to start when it differs from <paramref name="levelSelected"/>.</param>
    public static HeadlessGame Career(string mode, int levelSelected, Action? prefs = null, bool autopilot = false, int? scene = null,
        IPlatformBackend? backend = null, int startFrames = 2) =>
        new(Index(scene ?? levelSelected), new LaunchOptions { Headless = backend?.IsHeadless ?? true, Autopilot = autopilot },
            setUp: () => { CareerProgress.SelectMode(mode); CareerProgress.Select(new CareerLevel(mode, levelSelected)); prefs?.Invoke(); },
            recordAnalytics: true, backend: backend, startFrames: startFrames);

    static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts a scene and by default lets it run its first two frames (creation, then the first update).</summary>
    public void Start(string scene, int frames = 2)
    {
        if (!Host.Start(scene)) throw new HarnessException($"scene \"{scene}\" did not start");
        RunFrames(frames);
    }

    // Time
    public void RunFrames(int n) => Host.RunFrames(n, Frame);
    public void RunSeconds(float s) => Host.RunSeconds(s, Frame);
    public bool RunUntil(Func<bool> condition, float seconds = 5f) => Host.RunUntil(condition, seconds, Frame);

    // Scenes
    public Scene ActiveScene { get { Host.Use(); return SceneManager.GetActiveScene(); } }
    public int SceneIndex => ActiveScene.buildIndex;

    public void Load(int index)
    {
        Host.Use();
        SceneManager.LoadScene(index);
        RunFrames(2);
    }

    // Pointer and keys
    /// <summary>Presses and releases the pointer on a shown control found by name or label, as a player would.</summary>
    public void Click(string name)
    {
        Host.Use();
        var at = UiAutomation.FindClickable(name) ?? throw new HarnessException($"no clickable \"{name}\" on screen:\n{UiAutomation.Dump()}");
        Input.PointerDown(at);
        RunFrames(1);
        Input.PointerUp(at);
        RunFrames(1);
    }

    public bool CanClick(string name) { Host.Use(); return UiAutomation.FindClickable(name) != null; }

    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        Input.PointerDown(from);
        RunFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            RunFrames(1);
        }
        Input.PointerUp(to);
        RunFrames(1);
    }

    /// <summary>A key pressed and released, then two frames to act on it.</summary>
    public void Tap(Key key)
    {
        Input.Tap(key);
        RunFrames(2);
    }

    /// <summary>The device back key (Escape).</summary>
    public void Back() => Tap(Key.Escape);

    public void Hold(Key key, float seconds)
    {
        Input.Press(key);
        RunSeconds(seconds);
        Input.Release(key);
        RunFrames(1);
    }

    // What the player sees
    public List<string> Texts() { Host.Use(); return UiAutomation.ShownTexts(); }

    public T Get<T>() where T : class
    {
        Host.Use();
        return EngineObject.FindObjectOfType<T>(true) ?? throw new HarnessException($"no {typeof(T).Name} in the scene");
    }

    public GameObject Object(string name)
    {
        Host.Use();
        foreach (var go in Host.Runtime.AllObjects(true)) if (go.name == name) return go;
        throw new HarnessException($"no object \"{name}\" in the scene");
    }

    /// <summary>Whether the named object is shown; an object missing from the scene fails the step.</summary>
    public bool Shown(string name) => Object(name).activeInHierarchy;

    // Saved keys
    public void Set(string key, object value) => Prefs.Set(key, value switch
    {
        int i => PrefValue.Of(i),
        float f => PrefValue.Of(f),
        string s => PrefValue.Of(s),
        _ => throw new ArgumentException($"{key}: {value} is not an int, float or string"),
    });

    public int Int(string key, int fallback = 0) { Host.Use(); return PlayerPrefs.GetInt(key, fallback); }
    public float Float(string key, float fallback = 0f) { Host.Use(); return PlayerPrefs.GetFloat(key, fallback); }
    public string Text(string key, string fallback = "") { Host.Use(); return PlayerPrefs.GetString(key, fallback); }
    public bool Has(string key) { Host.Use(); return PlayerPrefs.HasKey(key); }

    // The log
    public IReadOnlyList<string> LogLines => Host.Runtime.LogLines;
    public int LogCount(string line) => Host.Runtime.LogLines.Count(l => l == line);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Host.Dispose();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
