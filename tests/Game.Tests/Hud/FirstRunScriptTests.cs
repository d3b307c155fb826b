using Game.Tests.Shell;
using Stuntfield.Engine;

namespace Game.Tests.Hud;

/// <summary>The first-run script CI runs in a window, run headless through the real scenes: a fresh player into
/// Classic level 1, its start card and goal cards, the help card, and a rescue after driving into the rail.</summary>
public class FirstRunScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "Hud", "scripts", "first-run-guide.txt");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(TimeState.MaxFrameTime)]
    public void TheScript_ShowsTheGoalCards_AndTheRescue(float frame)
    {
        var (exit, output) = BootScript.Run(Script, frame);
        Assert.True(exit == 0, output);
    }
}
