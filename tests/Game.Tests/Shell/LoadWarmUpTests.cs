using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

/// <summary>The start-up warm-up loads and plays a level in a game nobody sees, on a thread of its own, and must leave
/// the player's game, their saved state and their data folder exactly as they were.</summary>
public class LoadWarmUpTests
{
    [Theory]
    [InlineData(ModeTable.Classic, 31)]
    [InlineData(ModeTable.Rush, 1)]
    [InlineData(ModeTable.Classic, 1)]
    public void TheUnseenLevel_PlaysItsStart_AndLeavesThePlayersGameAlone(string mode, int number)
    {
        var mine = new RecordedAnalytics();
        using var game = new ShellGame(BuildList.MainMenu, false, () => LevelReports.Services = mine, (PrefKeys.ConsentPopUp, 2));
        game.RunFrames(5);
        game.Host.Use();
        string assets = Application.dataPath;
        int logLines = game.LogLines.Count;
        var coins = game.Int(PrefKeys.Coins);
        var selectedMode = CareerProgress.SelectedMode;
        var selected = CareerProgress.Selected();
        var files = Files(game.DataDir);
        var scratch = Directory.CreateTempSubdirectory("stuntfield-warm-up-test-").FullName;
        try
        {
            RecordedAnalytics? hidden = null;
            Exception? failure = null;
            var found = new System.Collections.Concurrent.ConcurrentQueue<DrawStateList>();
            var thread = new Thread(() =>
            {
                try { hidden = LoadWarmUp.PlayUnseen(CareerLevel.OfNumber(mode, number), assets, scratch, found.Enqueue); }
                catch (Exception e) { failure = e; }
            });
            thread.Start();
            // The player's game keeps running beside it.
            while (thread.IsAlive) game.RunFrames(1);
            thread.Join();
            Assert.Null(failure);
            // The level's controller ran: it reported the start, to the hidden game's own record only.
            Assert.NotNull(hidden);
            Assert.Contains(hidden!.Lines, l => l.StartsWith("event " + LevelReports.LevelStarted, StringComparison.Ordinal));
            Assert.Empty(Directory.EnumerateFileSystemEntries(scratch));
            // What it hands the renderer's warm-up holds every state of the level as the player's game builds it.
            var level = StatesOf(mode, number);
            var given = found.ToList();
            Assert.Equal(3, given.Count);
            Assert.Empty(level.Surfaces.Except(given.SelectMany(l => l.Surfaces)));
            Assert.Empty(level.Skies.Except(given.SelectMany(l => l.Skies)));
            Assert.Empty(level.Particles.Except(given.SelectMany(l => l.Particles)));
        }
        finally { Directory.Delete(scratch, recursive: true); }
        game.Host.Use();
        Assert.Equal(BuildList.MainMenu, game.SceneIndex);
        Assert.Equal(selectedMode, CareerProgress.SelectedMode);
        Assert.Equal(selected, CareerProgress.Selected());
        Assert.Equal(coins, game.Int(PrefKeys.Coins));
        Assert.Empty(mine.Lines);
        Assert.Equal(logLines, game.LogLines.Count);
        Assert.Equal(files, Files(game.DataDir));
    }

    static DrawStateList StatesOf(string mode, int number)
    {
        using var other = Stuntfield.Testing.HeadlessGame.Career(mode, CareerLevel.OfNumber(mode, number).Scene, startFrames: 60);
        other.Host.Use();
        return new DrawStateList().AddActiveScene();
    }

    static List<string> Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => $"{f} {new FileInfo(f).Length}").Order(StringComparer.Ordinal).ToList()
            : new List<string>();

    [Fact]
    public void AHeadlessGame_StartsNoWarmUp()
    {
        using var game = ShellGame.Menu();
        game.RunFrames(5);
        Assert.NotNull(GameObject.Find("Load Warm-up"));
        Assert.Null(LoadWarmUp.Running);
    }
}
