using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Game.Tests.Shell;

/// <summary>Runs a play script the way a fresh player meets the game: headless, from the boot scene, with frames of
/// one length.</summary>
static class BootScript
{
    public static (int exit, string output) Run(string script, float frame)
    {
        using var game = new HeadlessGame(null);
        var host = game.Host;
        Assert.True(host.Start("0"));
        var output = new StringWriter();
        int exit = new ScriptRunner(host, host.Simulator!, () => frame, output).RunFile(script);
        return (exit, output.ToString());
    }
}
