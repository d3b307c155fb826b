/*
 * Runs the game twice as a process of its own, so that what it saves is checked across a real
 * restart. The first run plays career-entry.txt on a new data folder; the second gets the same
 * folder and a script written here that expects the saved values. A non-zero exit code fails the
 * test, with the process output as the message.
 */
using Game.Tests.Launch;

namespace Game.Tests.Shell;

public class CareerEntryProcessTests
{
    static string Script(string name)
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Shell", "scripts", name);
        if (File.Exists(copied)) return copied;
        // Climbs from the output folder towards the root; Parent is null there, which ends the
        // search in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "Game.Tests", "Shell", "scripts", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void FromAFreshFolder_ThePlayerReachesLevelOne_AndARestartKeepsEverythingAndSkipsConsent()
    {
        var dir = GameProcess.NewDataDir();
        var (exit, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dir, "--script", Script("career-entry.txt"));
        Assert.True(exit == 0, stdout + stderr);

        var again = Path.Combine(dir, "restart.txt");
        File.WriteAllLines(again, new[]
        {
            "expect-scene 0",
            "# no click: the pop-up has its answer and the splash runs at once",
            "wait 2.2",
            "expect-scene 1",
            "expect-text 96000",
            "expect-pref Coins 96000",
            "expect-pref Car1 1",
            "expect-pref CarSelected 1",
            "expect-pref ModeSelected Classic",
            "expect-pref LevelSelected 2",
            "expect-pref ConsentPopUp 1",
        });
        (exit, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dir, "--script", again);
        Assert.True(exit == 0, stdout + stderr);
    }
}
