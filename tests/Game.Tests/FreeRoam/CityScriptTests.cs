using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;
using Xunit;

namespace Game.Tests.FreeRoam;

/// <summary>The city play script CI runs in a window, run headless through the real scenes with the keyboard:
/// main menu, free roam, reversing into the speed-trap zone, start, accept, the run and its result.</summary>
public class CityScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "FreeRoam", "scripts", "city-mission.txt");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(TimeState.MaxFrameTime)]
    public void TheScript_DrivesIntoAZone_AndPlaysTheMissionToItsResult(float frame)
    {
        using var game = new HeadlessGame(null);
        var host = game.Host;
        Assert.True(host.Start("0"));
        var output = new StringWriter();
        int exit = new ScriptRunner(host, host.Simulator!, () => frame, output).RunFile(Script);
        Assert.True(exit == 0, output.ToString());
        Assert.Contains("CONTINUE", output.ToString());
    }
}
