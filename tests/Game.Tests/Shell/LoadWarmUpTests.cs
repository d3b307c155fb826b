using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

/// <summary>The start-up warm-up builds a level and drives the vehicle lab in games nobody sees, on a thread of its
/// own, and must leave the player's game exactly as it was.</summary>
public class LoadWarmUpTests
{
    [Theory]
    [InlineData(ModeTable.Classic, 31)]
    [InlineData(ModeTable.Rush, 1)]
    public void TheUnseenBuildAndDrive_RunToTheirEnd_AndLeaveThePlayersGameAlone(string mode, int number)
    {
        using var game = ShellGame.Menu();
        game.RunFrames(5);
        game.Host.Use();
        string assets = Application.dataPath;
        int logLines = game.LogLines.Count;
        var coins = game.Int(PrefKeys.Coins);
        var selectedMode = CareerProgress.SelectedMode;
        bool reached = false;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { reached = LoadWarmUp.BuildUnseen(CareerLevel.OfNumber(mode, number), assets) && LoadWarmUp.DriveUnseen(assets); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        // The player's game keeps running beside it.
        while (thread.IsAlive) game.RunFrames(1);
        thread.Join();
        Assert.Null(failure);
        Assert.True(reached);
        game.Host.Use();
        Assert.Equal(BuildList.MainMenu, game.SceneIndex);
        Assert.Equal(selectedMode, CareerProgress.SelectedMode);
        Assert.Equal(coins, game.Int(PrefKeys.Coins));
        Assert.Equal(logLines, game.LogLines.Count);
    }

    [Fact]
    public void AHeadlessGame_StartsNoWarmUp()
    {
        using var game = ShellGame.Menu();
        game.RunFrames(5);
        Assert.NotNull(GameObject.Find("Load Warm-up"));
        Assert.Null(LoadWarmUp.Running);
    }
}
