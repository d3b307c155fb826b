/*
 * Checks where the drift score appears in each set of levels, and how it adds up in a Drift level.
 * The adding test switches the car's StuntDetector off and feeds its tracker made-up samples
 * through Slide, while game frames are run separately so the HUD can catch up. Drift wraps one
 * whole drift and returns its score, which the test sums and compares with the texts on screen.
 */
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Hud;
using Stuntfield.LevelPlay;

namespace Game.Tests.Hud;

/// <summary>Drift levels reward drifting: the drift score on the HUD while driving and on the level-complete pop-up.</summary>
public class DriftScoreTests
{
    public static TheoryData<string, bool> Sets => new()
    {
        { ModeTable.Classic, false }, { ModeTable.Rush, false }, { ModeTable.Drift, true }, { ModeTable.Gravity, false },
    };

    /// <summary>
    /// The caller owns the run and must dispose of it.
    /// </summary>
    static CareerRun Level(string mode) => new(mode, CareerLevel.OfNumber(mode, 1).Scene);

    [Theory, MemberData(nameof(Sets))]
    public void OnlyDriftLevels_ShowTheDriftScore_OnTheHudAndTheResult(string mode, bool shown)
    {
        using var run = Level(mode);
        run.game.RunFrames(2);
        Assert.Equal(shown, run.Shown("Drift Score"));
        run.Manager.SendMessage(nameof(GameManager.LevelComplete));
        run.game.RunFrames(2);
        Assert.True(run.Shown("Level Complete"));
        Assert.Equal(shown, run.Shown("Drift Result"));
    }

    [Fact]
    public void TheDriftScore_AddsEveryDrift_ShowsTheOneUnderWay_AndEndsOnTheResult()
    {
        using var run = Level(ModeTable.Drift);
        // The car and its detector may not be there on the first frame, so this waits for both
        // before the detector is taken over.
        Assert.True(run.RunUntil(() => run.Car?.GetComponent<StuntDetector>() != null, 5f));
        var detector = run.Car!.GetComponent<StuntDetector>()!;
        // The test drives the detector itself: its own steps would read the real car, which stands still.
        detector.enabled = false;
        run.game.RunFrames(2);
        Assert.Equal("DRIFT 0", HudText(run));

        float first = Drift(run, detector, seconds: 2f, angle: 30f);
        Assert.True(first > 0f);
        Assert.Equal("DRIFT " + first.ToString("0", System.Globalization.CultureInfo.InvariantCulture), HudText(run));

        // No straightening follows, so this drift stays open and the HUD has to add it to the
        // finished one.
        Slide(detector, 1f, 25f);
        run.game.RunFrames(2);
        int underWay = int.Parse(HudText(run)["DRIFT ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(underWay > first, $"the drift under way adds to the HUD: {underWay} after {first}");
        // With zero seconds the sliding loop takes no step, so this call only straightens the car
        // and collects the score of the drift already open.
        float second = Drift(run, detector, seconds: 0f, angle: 25f);
        // The raw scores are summed and only the total is rounded: 10.4 and 10.4 would show as 21,
        // not as 10 + 10.
        float total = first + second;
        Assert.True(second > 0f);

        run.Manager.SendMessage(nameof(GameManager.LevelComplete));
        run.game.RunFrames(2);
        Assert.Equal("DRIFT SCORE " + total.ToString("0", System.Globalization.CultureInfo.InvariantCulture),
            GameObject.Find("Drift Result")!.GetComponent<Text>()!.text);
    }

    static string HudText(CareerRun run) => GameObject.Find("Drift")!.GetComponent<Text>()!.text;

    /// <summary>Slides the car for a while, then straightens it until the drift is scored; returns that drift's score.</summary>
    static float Drift(CareerRun run, StuntDetector detector, float seconds, float angle)
    {
        Slide(detector, seconds, angle);
        float score = 0f;
        void Ended(StuntDetector d) => score = d.driftScore;
        // Listens only while the car straightens, which is when the drift ends, and lets go
        // afterwards so that a later drift cannot write here. If no drift ends within that second
        // the score stays 0, which the caller's checks catch.
        detector.DriftEnded += Ended;
        Slide(detector, 1f, 0f);
        detector.DriftEnded -= Ended;
        run.game.RunFrames(2);
        return score;
    }

    /// <summary>
    /// Steps the tracker directly at 50 steps a second, so 2 s is about 100 steps, and no game time
    /// passes. Speed and grounded wheels never change, so the angle alone tells a drift from
    /// straight driving.
    /// </summary>
    static void Slide(StuntDetector detector, float seconds, float angle)
    {
        const float dt = 1f / 50f;
        for (float t = 0f; t < seconds; t += dt)
            detector.tracker.Step(new StuntSample { groundedWheels = 4, speed = 15f, driftAngle = angle }, dt);
    }
}
