using Game.Tests.Shell;
using Stuntfield.Engine;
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
        var (exit, output) = BootScript.Run(Script, frame);
        Assert.True(exit == 0, output);
        Assert.Contains("CONTINUE", output);
    }
}
