/*
 * Checks the run clock in live career runs, and the conversion of seconds to the text shown. One
 * test follows an autopilot run through a pause to the finish, and another compares StartedAt with
 * the moment each kind of level hands over the car. Both advance the game themselves, so the times
 * compared are game time, not real time. The last test needs no run and gives RunTime plain
 * numbers.
 */
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Game.Tests.LevelPlay;

public class RunClockTests
{
    [Fact]
    public void TheRunTime_IsTheGameTimeFromTheStartSignalToTheFinishCrossing_AndAPauseHoldsIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        var clock = run.game.Get<RunClock>();
        // The autopilot has the car from its first frame.
        Assert.True(clock.started);
        Assert.InRange(clock.StartedAt, 0d, 0.1d);
        run.host.RunSeconds(4f);

        run.Click("Pause");
        double before = clock.Elapsed;
        run.host.RunSeconds(3f);
        // Exact equality, because not even one step may be added while paused.
        Assert.Equal(before, clock.Elapsed);
        run.Click("Resume");

        var finish = run.game.Get<EndPoint>();
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 120f), "the autopilot did not finish Classic 1");
        Assert.True(clock.finished);
        // The finish keeps its own crossing time, so the clock is checked against a second source,
        // to three decimals.
        Assert.Equal(finish.crossedAt - clock.StartedAt, clock.Elapsed, 3);
        // The two seconds between the crossing and the pop-up are not the run's.
        double atPopup = clock.Elapsed;
        run.host.RunSeconds(1f);
        Assert.Equal(atPopup, clock.Elapsed);
        Assert.Contains(RunTime.MinutesSeconds(clock.Centiseconds), run.game.Texts());
        Assert.Contains(RunTime.Hundredths(clock.Centiseconds), run.game.Texts());
    }

    /// <summary>
    /// Mode, scene and the signal that the switch in the test acts on; a signal with no case there
    /// leaves released at -1, and the range check fails.
    /// </summary>
    public static TheoryData<string, int, string> Starts => new()
    {
        { ModeTable.Classic, 2, "controls handed over" },
        { ModeTable.Rush, 33, "objective accepted" },
        { ModeTable.Classic, 6, "race released" },
    };

    /// <summary>The player's clock waits for the moment the car can first be driven, whatever holds it until then.</summary>
    [Theory, MemberData(nameof(Starts))]
    public void ThePlayersClock_StartsWhenTheCarCanFirstBeDriven(string mode, int scene, string signal)
    {
        using var run = new CareerRun(mode, scene);
        var clock = run.game.Get<RunClock>();
        // Game time is not negative, so -1 stands for not released yet and the race case can wait
        // for a value of 0 or more.
        double released = -1d;
        switch (signal)
        {
            case "controls handed over":
                released = CarSettings.Delay;
                break;
            case "objective accepted":
                run.host.RunSeconds(3f);
                Assert.False(clock.started, "the clock ran before the objective was accepted");
                // Taken before the click, so the lower bound cannot fall after a start that the
                // click causes.
                released = Time.timeAsDouble;
                run.Click("Accept");
                break;
            case "race released":
                var race = run.game.Get<HeadToHeadRace>();
                // The handler must be attached before the game runs on, or the start would be
                // missed.
                race.RaceStarted += () => released = Time.timeAsDouble;
                Assert.True(run.RunUntil(() => released >= 0d, 20f), "the race did not start");
                break;
        }
        Assert.True(run.RunUntil(() => clock.started, 1f));
        // The clock may start up to two physics steps late: with a step of 0.02 s and a release at
        // 3.00, it passes from 3.00 to 3.04.
        Assert.InRange(clock.StartedAt, released, released + 2d * Time.fixedDeltaTime);
        run.Hold(Key.W, 1f);
        Assert.True(clock.Elapsed > 0.9d);
    }

    /// <summary>
    /// 12.34 less 1e-9 is 1233.9999999 hundredths and must read 1234, while 59.999 is 5999.9 and
    /// must stay 5999, so the allowance has to be far smaller than a tenth of a hundredth. NaN and
    /// negative times read as zero.
    /// </summary>
    public static TheoryData<double, int, string> Readouts => new()
    {
        { 0d, 0, "0:00.00" },
        { 12.34d - 1e-9, 1234, "0:12.34" },
        { 59.999d, 5999, "0:59.99" },
        { 83.45d, 8345, "1:23.45" },
        { 600.5d, 60050, "10:00.50" },
        { double.NaN, 0, "0:00.00" },
        { -3d, 0, "0:00.00" },
    };

    /// <summary>The clock cuts to the hundredth as a stopwatch does; a sum of physics steps a hair under a hundredth
    /// still reads that hundredth.</summary>
    [Theory, MemberData(nameof(Readouts))]
    public void RunTimes_ReadInHundredths(double seconds, int centiseconds, string shown)
    {
        Assert.Equal(centiseconds, RunTime.ToCentiseconds(seconds));
        Assert.Equal(shown, RunTime.Format(centiseconds));
    }
}
