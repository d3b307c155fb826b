using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

/// <summary>The real game, headless: GameSetup over a memory store, scenes loaded by index, UI clicked by name.</summary>
internal sealed class ShellGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingBrowser Browser { get; } = new();
    public InputSimulator Input => Host.Simulator!;

    /// <param name="prefs">Saved state to start from: key and int, float or string value.</param>
    public ShellGame(int scene = BuildList.Boot, bool cheats = false, params (string key, object value)[] prefs)
    {
        Prefs = new MemoryPreferenceStore();
        foreach (var (key, value) in prefs) Set(key, value);
        Host = new GameHost(new HeadlessBackend(), Prefs);
        Debug.EchoToConsole = false;
        GameSetup.Install(new LaunchOptions { Headless = true, Cheats = cheats });
        Application.SetBrowser(Browser);
        Host.Start(scene.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RunFrames(2);
    }

    /// <summary>Starts on the main menu with consent given.</summary>
    public static ShellGame Menu(bool cheats = false, params (string key, object value)[] prefs) =>
        new(BuildList.MainMenu, cheats, prefs.Append((PrefKeys.ConsentPopUp, 2)).ToArray());

    /// <summary>Starts on the main menu and presses Play; <paramref name="settle"/> waits for the camera flight.</summary>
    public static ShellGame InShowroom(bool settle = false, params (string key, object value)[] prefs)
    {
        var game = Menu(prefs: prefs);
        game.Click("Play");
        if (settle) game.RunSeconds(CarSelection.FlightSeconds + 0.1f);
        return game;
    }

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
    public bool Has(string key) => Prefs.HasKey(key);

    public void RunFrames(int n) => Host.RunFrames(n, Frame);
    public void RunSeconds(float s) => Host.RunSeconds(s, Frame);
    public bool RunUntil(Func<bool> condition, float seconds = 5f) => Host.RunUntil(condition, seconds, Frame);

    public Scene ActiveScene { get { Host.Use(); return SceneManager.GetActiveScene(); } }

    public void Load(int index)
    {
        Host.Use();
        SceneManager.LoadScene(index);
        RunFrames(2);
    }

    /// <summary>Presses and releases the pointer on a shown control found by name or label, as a player would.</summary>
    public void Click(string name)
    {
        Host.Use();
        var at = UiAutomation.FindClickable(name) ?? throw new Xunit.Sdk.XunitException($"no clickable \"{name}\":\n{UiAutomation.Dump()}");
        Input.PointerDown(at);
        RunFrames(1);
        Input.PointerUp(at);
        RunFrames(1);
    }

    public bool CanClick(string name) { Host.Use(); return UiAutomation.FindClickable(name) != null; }

    public List<string> Texts() { Host.Use(); return UiAutomation.ShownTexts(); }

    /// <summary>The device back key (Escape).</summary>
    public void Back()
    {
        Input.Tap(Key.Escape);
        RunFrames(2);
    }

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

    public T Get<T>() where T : class
    {
        Host.Use();
        return EngineObject.FindObjectOfType<T>(true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the scene");
    }

    public GameObject Object(string name)
    {
        Host.Use();
        foreach (var go in Host.Runtime.AllObjects(true)) if (go.name == name) return go;
        throw new Xunit.Sdk.XunitException($"no object \"{name}\" in the scene");
    }

    public bool Shown(string name) => Object(name).activeInHierarchy;

    /// <summary>Clicks being heard: each plays on its own one-shot object that outlives a scene change.</summary>
    public int Clicks
    {
        get
        {
            Host.Use();
            return Host.Runtime.AllObjects(false).Count(go => go.name == "One shot audio" && go.GetComponent<AudioSource>() is { isPlaying: true });
        }
    }

    public IReadOnlyList<string> Log => Host.Runtime.LogLines;

    public string Title => Get<TopBar>().menuTitle!.text;

    public void Dispose() => Host.Dispose();
}
