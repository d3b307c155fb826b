using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.Testing;

namespace Game.Tests.LevelPlay;

/// <summary>The medal-run script CI runs in a window, run headless with the computer driving: what each of its
/// screenshots would show — the clock running, the first finish's gold and new best, the replay's equal time that is
/// no new best, and the medal on the level's button.</summary>
public class MedalRunScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "LevelPlay", "scripts", "medal-run.txt");

    record struct Shot(string Clock, string Medal, bool NewBest, bool ButtonMedal);

    static string Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true } go ? go.GetComponent<Text>()?.text ?? "" : "";

    static bool ButtonMedal() =>
        GameObject.Find("Classic Levels") is { activeInHierarchy: true } panel && panel.transform.FindDeep("1")?.Find("Medal") is { gameObject.activeInHierarchy: true };

    [Fact]
    public void TheScript_ShowsTheClock_TheMedal_TheBestKept_AndTheButtonsMedal()
    {
        var camera = new ShotRecorder<Shot>(() => new Shot(Shown("Clock") + Shown("Clock Hundredths"), Shown("Medal Name"),
            GameObject.Find("New Best") is { activeInHierarchy: true }, ButtonMedal()));
        using var game = new HeadlessGame(null, new LaunchOptions { Headless = true, Autopilot = true }, backend: camera);
        Assert.True(game.Host.Start("0"));
        var output = new StringWriter();
        int exit = new ScriptRunner(game.Host, camera.Simulator, () => HeadlessGame.Frame, output).RunFile(Script);
        Assert.True(exit == 0, output.ToString());

        Assert.Matches(@"^0:0[5-9]\.\d\d$", camera.Shots["shots/run-clock.png"].Clock);
        var first = camera.Shots["shots/medal-popup.png"];
        Assert.Equal(("GOLD", true), (first.Medal, first.NewBest));
        // Headless, the replay drives the same run to the hundredth: equal is not better.
        var again = camera.Shots["shots/medal-popup-again.png"];
        Assert.Equal(("GOLD", false), (again.Medal, again.NewBest));
        Assert.True(camera.Shots["shots/level-buttons.png"].ButtonMedal);
    }
}
