using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.LevelPlay;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;

namespace Game.Tests.LevelPlay;

/// <summary>The real game in a headless host, started on a career level scene with the given saved keys.</summary>
sealed class CareerRun : IDisposable
{
    public readonly GameHost host;
    public readonly RecordedAnalytics analytics = new();
    public InputSimulator input => host.Simulator!;

    public CareerRun(string mode, int levelSelected, Action? prefs = null, bool autopilot = false, int? scene = null, (int width, int height)? window = null)
    {
        Debug.EchoToConsole = false;
        host = new GameHost(new HeadlessBackend { WindowSize = window ?? (1280, 720) }, new MemoryPreferenceStore());
        GameSetup.Install(new LaunchOptions { Headless = true, Autopilot = autopilot });
        PlayerPrefs.SetString(PrefKeys.ModeSelected, mode);
        PlayerPrefs.SetInt(PrefKeys.LevelSelected, levelSelected);
        prefs?.Invoke();
        LevelReports.Services = analytics;
        host.Start((scene ?? levelSelected).ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.RunFrames(2);
    }

    public GameManager Manager => EngineObject.FindObjectOfType<GameManager>()!;
    public GameObject? Car => GameObject.FindWithTag("Car");
    public int Coins => PlayerPrefs.GetInt(PrefKeys.Coins, 0);
    public int Log(string line) => host.Runtime.LogLines.Count(l => l == line);
    public int Scene => SceneManager.GetActiveScene().buildIndex;

    public bool Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    public void Click(string name)
    {
        host.Use();
        var at = UiAutomation.FindClickable(name) ?? throw new InvalidOperationException($"no clickable \"{name}\" on screen:\n{UiAutomation.Dump()}");
        input.PointerDown(at); host.RunFrame(1f / 60f);
        input.PointerUp(at); host.RunFrame(1f / 60f);
    }

    public void Tap(Key k) { input.Tap(k); host.RunFrames(2); }

    public void Hold(Key k, float seconds)
    {
        input.Press(k);
        host.RunSeconds(seconds);
        input.Release(k);
        host.RunFrame(1f / 60f);
    }

    public bool RunUntil(Func<bool> condition, float seconds) => host.RunUntil(condition, seconds);

    public void Dispose() => host.Dispose();
}
