/*
 * Exercises the script runner end to end: a list of text commands is played against a headless
 * game, and the tests check the exit code, the written output and the game state left behind.
 * Start builds the shared fixture, a host with two scenes and two probe behaviours, and gives the
 * runner a fixed step of 1/60 s so that seconds in a script turn into predictable frame counts.
 * Each test then calls Run once and reads the results while the host is still alive, since Time
 * and PlayerPrefs are reached through statics.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Testing;

namespace Engine.Tests.Hosting;

public class ScriptRunnerTests
{
    /// <summary>
    /// Sits in scene 0 and polls input each frame, so a test can tell how many separate presses a
    /// command made and how many frames the key stayed down. The frame of the press adds to both
    /// counters.
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public int downs, heldFrames;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.W)) downs++;
            if (Input.GetKey(Key.W)) heldFrames++;
        }
    }

    /// <summary>Shows the banner after one second of game time, as a result pop-up comes up some time into a run.</summary>
    sealed class LateText : Behaviour
    {
        public const float ShowAt = 1f;
        public GameObject? banner;
        protected internal override void Update()
        {
            // Runs again on later frames too; setting an active object active changes nothing, so
            // no flag is needed.
            if (Time.time >= ShowAt) banner?.SetActive(true);
        }
    }

    /// <summary>
    /// Hands back a started host that the caller must dispose. The watcher is assigned inside the
    /// scene 0 builder, so it is non-null only because host.Start has built that scene before the
    /// tuple is made.
    /// </summary>
    static (GameHost host, StringWriter output, ScriptRunner runner, KeyWatcher watcher) Start()
    {
        var host = TestHost.Create();
        KeyWatcher? w = null;
        // The build list has to be in place before host.Start, which picks its first scene from
        // it.
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "boot", () =>
            {
                w = new GameObject("w").AddComponent<KeyWatcher>();
                var canvas = Ui.Canvas("Canvas").Text("LEVEL COMPLETE", name: "Banner");
                var banner = canvas.gameObject.transform.Find("Banner")!.gameObject;
                // The banner starts hidden, and LateText goes on the canvas rather than on the
                // banner: an inactive object gets no Update, so it could not switch itself on.
                banner.SetActive(false);
                canvas.gameObject.AddComponent<LateText>().banner = banner;
            }),
            new SceneDefinition(1, "Main Menu", () => { new GameObject("menu"); }),
        });
        host.Start("0");
        var output = new StringWriter();
        return (host, output, new ScriptRunner(host, host.Simulator!, () => 1f / 60f, output), w!);
    }

    [Fact]
    public void AScriptThatFinishes_ExitsZero_AndDrivesKeysPrefsAndScenes()
    {
        var (host, output, runner, w) = Start();
        // A using declaration named _ is a real local, not a discard, so the host is disposed when
        // the method ends, after the assertions.
        using var _ = host;
        int exit = runner.Run(new[]
        {
            "# a comment",
            "tap w",
            "hold w 0.5   # half a second",
            "set-pref int Coins 100000",
            "set-pref float MusicVolume 0.5",
            "set-pref string ModeSelected Classic",
            "expect-pref Coins 100000",
            "expect-pref MusicVolume 0.5",
            "expect-pref ModeSelected Classic",
            "load-scene Main Menu",
            "expect-scene 1",
            "expect-scene Main Menu",
            "wait 0.25",
            "log-position menu",
            "log done",
        });
        Assert.Equal(0, exit);
        // One press comes from the tap and one from the hold.
        Assert.Equal(2, w.downs);
        // Half a second at 1/60 s is 30 frames; the tap adds its own, and the rest of the range is
        // slack for the frames on which keys change.
        Assert.InRange(w.heldFrames, 30, 33);
        Assert.Contains("done", output.ToString());
        Assert.Contains("position menu 0 0 0", output.ToString());
    }

    [Fact]
    public void WaitUntilText_ReturnsOnTheFrameTheTextShows()
    {
        var (host, output, runner, _) = Start();
        using var _h = host;
        // The first line passes although the banner object exists, because it is inactive. The 30
        // is a timeout in seconds, far above the one second needed, so the elapsed time shows when
        // the wait ended.
        int exit = runner.Run(new[] { "expect-no-text COMPLETE", "wait-until-text 30 COMPLETE", "expect-text LEVEL COMPLETE" });
        Assert.True(exit == 0, output.ToString());
        // The slack of 0.05 s is three frames of 1/60 s.
        Assert.InRange(Time.time, LateText.ShowAt, LateText.ShowAt + 0.05f);
    }

    [Fact]
    public void ExpectNoText_FailsOnceTheTextIsShown()
    {
        var (host, output, runner, _) = Start();
        using var _h = host;
        int exit = runner.Run(new[] { "wait 1.1", "expect-no-text COMPLETE" }, "play.txt");
        Assert.Equal(1, exit);
        Assert.Contains("play.txt:2", output.ToString());
        Assert.Contains("expect-no-text \"COMPLETE\" failed", output.ToString());
    }

    /// <summary>
    /// Each case is placed second in a three-line script, hence line number 2. The line before it
    /// sets Coins to 4, which is the value the pref failures report, and the 0.5 s text wait runs
    /// out before the banner shows at 1 s.
    /// </summary>
    [Theory]
    [InlineData("wait-until-text 0.5 LEVEL COMPLETE", 2, "wait-until-text 0.5 \"LEVEL COMPLETE\" failed: not shown within 0.5 s")]
    [InlineData("wait-until-text 5", 2, "usage: wait-until-text SECONDS TEXT")]
    [InlineData("wait-until-text soon LEVEL", 2, "expected a number")]
    [InlineData("expect-pref Coins 5", 2, "expect-pref Coins 5 failed: saw 4")]
    [InlineData("expect-pref Gems 1", 2, "saw no value")]
    [InlineData("wait-until-pref 0.5 Coins 5", 2, "wait-until-pref 0.5 Coins 5 failed: saw 4")]
    [InlineData("wait-until-pref 5", 2, "usage: wait-until-pref SECONDS KEY VALUE")]
    [InlineData("fly away", 2, "unknown command \"fly\"")]
    [InlineData("press nosuchkey", 2, "unknown key")]
    [InlineData("expect-scene 7", 2, "the active scene is 0")]
    [InlineData("load-scene 99", 2, "no such scene")]
    [InlineData("set-pref int Coins lots", 2, "set-pref needs")]
    [InlineData("wait -1", 2, "expected a number")]
    [InlineData("click Play", 2, "click \"Play\" failed")]
    [InlineData("log-position nobody", 2, "no object named or tagged \"nobody\"")]
    public void AFailingLine_ExitsOne_AndNamesTheFileLineAndWhatWasSeen(string line, int lineNumber, string expected)
    {
        var (host, output, runner, _) = Start();
        using var _h = host;
        int exit = runner.Run(new[] { "set-pref int Coins 4", line, "log not reached" }, "play.txt");
        Assert.Equal(1, exit);
        var text = output.ToString();
        Assert.Contains($"play.txt:{lineNumber}: ", text);
        Assert.Contains(expected, text);
        // The script stops at the first failing line, so the third line must leave no trace.
        Assert.DoesNotContain("not reached", text);
    }

    /// <summary>
    /// Two kinds of excess are told apart: 1e308 still fits a double and is refused as too long,
    /// while 1e400 overflows and is refused as not a number. Likewise 1e39 fits a double but not a
    /// float.
    /// </summary>
    [Theory]
    // the line, and what the failure says after "file:line: "
    [InlineData("wait 1e9", "\"1e9\" seconds is more than one command may run")]
    [InlineData("frames 1e12", "\"1e12\" frames is more than one command may run")]
    [InlineData("frames 2.5", "expected a whole number of frames")]
    [InlineData("hold w 1e9", "\"1e9\" seconds is more than one command may run")]
    [InlineData("drag 0 0 10 10 1e9", "\"1e9\" seconds is more than one command may run")]
    [InlineData("drag 0 0 NaN 10 1", "expected a number, got \"NaN\"")]
    [InlineData("pointer-down 1e400 5", "expected a number, got \"1e400\"")]
    [InlineData("wait-until-text 1e308 LEVEL COMPLETE", "\"1e308\" seconds is more than one command may run")]
    [InlineData("set-pref float MusicVolume NaN", "set-pref needs a finite number for float MusicVolume, got \"NaN\"")]
    [InlineData("set-pref float MusicVolume -Infinity", "set-pref needs a finite number for float MusicVolume, got \"-Infinity\"")]
    [InlineData("set-pref float MusicVolume 1e39", "set-pref needs a finite number for float MusicVolume, got \"1e39\"")]
    [InlineData("set-pref int Coins 99999999999", "set-pref needs a whole number from -2147483648 to 2147483647 for int Coins, got \"99999999999\"")]
    [InlineData("set-pref float MusicVolume loud", "set-pref needs a finite number for float MusicVolume, got \"loud\"")]
    public void AValueOutOfRange_FailsAtOnce_NamingItsLine_AndWritesNothing(string line, string message)
    {
        var (host, output, runner, _) = Start();
        using var _h = host;
        int framesBefore = host.Runtime.time.frameCount;
        int exit = runner.Run(new[] { "log start", line }, "play.txt");
        Assert.Equal(1, exit);
        Assert.Contains($"play.txt:2: {message}", output.ToString());
        // Comparing frame counts shows that the value is refused up front, not after running part
        // of the wait.
        Assert.True(host.Runtime.time.frameCount - framesBefore <= 2, "the command ran frames before it was refused");
        Assert.False(PlayerPrefs.HasKey("MusicVolume"));
        Assert.False(PlayerPrefs.HasKey("Coins"));
    }

    /// <summary>
    /// Accepted counterparts of the refused values: 3.4e38 lies just under the largest float,
    /// -2147483648 is the smallest int, and 3600 s comes to 216,000 frames of 1/60 s.
    /// </summary>
    [Theory]
    [InlineData("wait 3600")]
    [InlineData("frames 3")]
    [InlineData("set-pref float MusicVolume 3.4e38")]
    [InlineData("set-pref int Coins -2147483648")]
    [InlineData("drag 0 0 1280 720 0.1")]
    public void ValuesAtTheLimits_AreTaken(string line)
    {
        var (host, output, runner, _) = Start();
        using var _h = host;
        Assert.True(runner.Run(new[] { line }, "play.txt") == 0, output.ToString());
    }
}
