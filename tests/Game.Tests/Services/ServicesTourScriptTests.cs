using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Kivra;
using Stuntfield.Launch;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Services;

/// <summary>The services tour CI plays in a window, run headless through the real scenes against the sample remote
/// files on a loopback server.</summary>
[Collection(RemoteSettingsCollection.Name)]
public class ServicesTourScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "Services", "scripts", "services-tour.txt");

    [Fact]
    public void TheTour_FromConsentToAWatchedVideo_PaysFiveThousandCoins()
    {
        using var game = new HeadlessGame(null);
        using var server = LocalKivraServer.FromFolder(Path.Combine(AssetsDir(game), "remote"));
        game.Host.Use();
        Kivra_Settings_Data.ForServer(server.Url, GameSetup.GameName)!.Register();
        game.Start("0", 0);
        var output = new StringWriter();
        // Frames keep pace with a little real time, so the downloads of the splash's two seconds can arrive.
        int exit = new ScriptRunner(game.Host, game.Input, () => { Thread.Sleep(8); return HeadlessGame.Frame; }, output).RunFile(Script);
        Assert.True(exit == 0, output + "\n" + string.Join("\n", game.LogLines.TakeLast(20)));
        Assert.Equal(5000, game.Int(PrefKeys.Coins));
        Assert.Equal(1, game.Int(PrefKeys.Initiilzed));
    }

    static string AssetsDir(HeadlessGame game)
    {
        game.Host.Use();
        return Application.dataPath;
    }
}
