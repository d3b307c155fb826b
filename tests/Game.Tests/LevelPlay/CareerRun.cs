using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.LevelPlay;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.LevelPlay;

/// <summary>The game started on a career level scene with the given saved keys, level reports recorded.</summary>
sealed class CareerRun : IDisposable
{
    public readonly HeadlessGame game;
    public GameHost host => game.Host;
    public RecordedAnalytics analytics => game.Analytics;
    public InputSimulator input => game.Input;

    public CareerRun(string mode, int levelSelected, Action? prefs = null, bool autopilot = false, int? scene = null, (int width, int height)? window = null) =>
        game = HeadlessGame.Career(mode, levelSelected, prefs, autopilot, scene, window is { } w ? new HeadlessBackend { WindowSize = w } : null);

    public GameManager Manager => EngineObject.FindObjectOfType<GameManager>()!;
    public GameObject? Car => GameObject.FindWithTag("Car");
    public int Coins => PlayerPrefs.GetInt(PrefKeys.Coins, 0);
    public int Log(string line) => game.LogCount(line);
    public int Scene => SceneManager.GetActiveScene().buildIndex;

    /// <summary>True when an object of that name is shown; false when it is hidden or missing.</summary>
    public bool Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    public void Click(string name) => game.Click(name);
    public void Tap(Key k) => game.Tap(k);
    public void Hold(Key k, float seconds) => game.Hold(k, seconds);
    public bool RunUntil(Func<bool> condition, float seconds) => game.RunUntil(condition, seconds);

    public void Dispose() => game.Dispose();
}
