using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.LevelPlay;

/// <summary>The level-screens script CI runs in a window, run headless with the computer driving: what each of its
/// screenshots would show — the loading bar part-filled and then fuller, the clock held through two pauses, and the
/// race's finishing place on its result.</summary>
public class LevelScreensScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "LevelPlay", "scripts", "level-screens.txt");

    record struct Shot(float? Bar, string Clock, string Place);

    /// <summary>The clock's text, also while the pause panel hides it with the HUD.</summary>
    static string Clock() => EngineObject.FindObjectOfType<Stuntfield.LevelPlay.GameManager>()?.timer?.GetComponent<Stuntfield.LevelPlay.timeMode>()?.timerText?.text ?? "";

    static string Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true } go ? go.GetComponent<Text>()?.text ?? "" : "";

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(TimeState.MaxFrameTime)]
    public void TheScript_ShowsTheBarFilling_TheClockHeld_AndThePlace(float frame)
    {
        var camera = new ShotRecorder<Shot>(() => new Shot(EngineObject.FindObjectOfType<LoadingScreen>()?.slider?.fillAmount, Clock(), Shown("Place")));
        using var game = new HeadlessGame(null, new LaunchOptions { Headless = true, Autopilot = true }, backend: camera);
        var host = game.Host;
        Assert.True(host.Start("0"));
        var output = new StringWriter();
        int exit = new ScriptRunner(host, camera.Simulator, () => frame, output).RunFile(Script);
        Assert.True(exit == 0, output.ToString());

        var early = camera.Shots["shots/loading-early.png"].Bar!.Value;
        var late = camera.Shots["shots/loading-late.png"].Bar!.Value;
        Assert.True(early > 0.05f && early < late && late < 1f, $"bar at {early} then {late}");
        int paused = Seconds(camera.Shots["shots/paused.png"].Clock), resumed = Seconds(camera.Shots["shots/resumed.png"].Clock);
        // Rush 1's clock starts at its limit; about four seconds of driving come off it before the first pause.
        int limit = (int)Stuntfield.Tracks.LevelCatalogue.Installed().Load("Rush", 1).Level!.TimeLimit;
        Assert.InRange(paused, limit - 6, limit - 2);
        Assert.InRange(resumed, paused - 5, paused - 3);
        Assert.Matches("^FINISHED [1-3](st|nd|rd) OF 3$", camera.Shots["shots/race-result.png"].Place);
    }

    static int Seconds(string clock) => int.Parse(clock.Replace(" secs", ""), System.Globalization.CultureInfo.InvariantCulture);
}
