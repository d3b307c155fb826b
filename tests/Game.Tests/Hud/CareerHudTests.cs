/*
 * Plays real career levels headless and checks which HUD objects are shown, which can be clicked
 * and where their rectangles lie on screen. Each test builds its own CareerRun, steps it by frames
 * or seconds so the HUD can react, then asks about objects by name. The result pop-ups are brought
 * up by sending the level's manager one of the messages in Ends, so no test has to drive to a
 * finish. Time.timeScale tells whether a panel holds the game, and the layout tests compare screen
 * rectangles pair by pair.
 */
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;

namespace Game.Tests.Hud;

/// <summary>The career level's driving controls against its pop-ups: the pause panel, the controls card and the
/// result pop-ups.</summary>
public class CareerHudTests
{
    /// <summary>
    /// Pairs the manager method that SendMessage calls by name with the name of the pop-up object
    /// it must bring up. Using nameof makes a renamed method a compile error here instead of a
    /// message nobody answers.
    /// </summary>
    public static TheoryData<string, string> Ends => new()
    {
        { nameof(GameManager.LevelComplete), "Level Complete" },
        { nameof(GameManager.LevelFailed), "Level Failed" },
        { nameof(GameManager.TimeOver), "Time Over" },
    };

    /// <summary>
    /// AResultPopUp_HidesTheDrivingControls wants each of these shown before the end and hidden
    /// after it. The first half matters: a misspelt name would never be shown, and so would pass
    /// the second half for the wrong reason.
    /// </summary>
    static readonly string[] DrivingControls = { "Pause", "Repair", "Help", "Camera", "Speedometer", "Accelerate", "Handbrake", "Look Label", "Slider" };

    [Theory, MemberData(nameof(Ends))]
    public void AfterTheLevelEnds_TheBackKeyLeavesTheResultPopUpAlone(string end, string popup)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Manager.SendMessage(end);
        run.game.RunFrames(2);
        run.game.Back();
        run.game.RunFrames(5);
        Assert.True(run.Shown(popup));
        Assert.False(run.Shown("Pause Panel"));
        Assert.False(run.game.CanClick("Resume"));
        Assert.True(run.game.CanClick("Home"));
        // The pop-up's own buttons still lead on.
        run.Click("Restart");
        // Restart has to bring a playing level with the pop-up gone. The pattern is also false for
        // a null manager, so the wait simply goes on if there is none for a while.
        Assert.True(run.RunUntil(() => run.Manager is { gameState: GameManager.Playing } m && !run.Shown(popup), 5f));
    }

    /// <summary>The corner and top panels a level shows beside each other.</summary>
    static readonly string[] TopPanels = { "Top Left", "Reset Car", "Minimap", "Timer", "Drift Score", "Run Clock", "Level Badge", "Speedometer", "Start Card" };

    /// <summary>In the first level of every set, just after the start and once the start card has gone, no two of the
    /// corner and top panels cover each other: a Drift level has its map, its score and the run clock besides.</summary>
    [Theory]
    [InlineData("Classic")]
    [InlineData("Rush")]
    [InlineData("Drift")]
    [InlineData("Gravity")]
    public void TheTopPanels_OverlapNoOther(string mode)
    {
        // Setting the pref marks the first-run goal cards as seen, so they do not join the panels
        // in the first Classic level.
        using var run = new CareerRun(mode, CareerLevel.OfNumber(mode, 1).Scene, () => PlayerPrefs.SetInt(Stuntfield.Shell.PrefKeys.FirstRunGuideShown, 1));
        run.game.RunFrames(3);
        if (run.Manager.holdAtStart) run.Manager.AcceptMission();
        // The waits add up: the first look comes 0.5 s after the start, the second ShowSeconds +
        // 1.5 s after it, when the start card has gone.
        foreach (float wait in new[] { 0.5f, StartCard.ShowSeconds + 1f })
        {
            run.game.RunSeconds(wait);
            // Only panels on screen are compared, since the sets differ in what they show. The
            // Contains checks after this keep the loops from passing on a list that lacks the
            // panels in question.
            var shown = TopPanels.Where(run.Shown).ToList();
            Assert.Contains("Run Clock", shown);
            if (mode == ModeTable.Drift) Assert.Contains("Minimap", shown);
            foreach (var a in shown)
                foreach (var b in shown)
                {
                    // Takes each pair once and skips a panel against itself: "Minimap" with
                    // "Timer" is checked, "Timer" with "Minimap" is not.
                    if (string.CompareOrdinal(a, b) >= 0) continue;
                    var ra = GameObject.Find(a)!.GetComponent<RectTransform>()!.GetScreenRect();
                    var rb = GameObject.Find(b)!.GetComponent<RectTransform>()!.GetScreenRect();
                    // Both axes must overlap, and the strict signs let edges touch: spans 0 to 100
                    // and 100 to 200 give 100 < 100, which is false, so no overlap.
                    bool overlaps = ra.xMin < rb.xMax && rb.xMin < ra.xMax && ra.yMin < rb.yMax && rb.yMin < ra.yMax;
                    Assert.False(overlaps, $"{mode}: {a} {ra} overlaps {b} {rb}");
                }
        }
    }

    /// <summary>
    /// The counterpart of AfterTheLevelEnds_TheBackKeyLeavesTheResultPopUpAlone: it shows that the
    /// same key does open the pause panel in this level, so the missing panel there is down to the
    /// result pop-up.
    /// </summary>
    [Fact]
    public void WhileDriving_TheBackKeyStillPauses()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.game.RunFrames(2);
        run.game.Back();
        run.game.RunFrames(2);
        Assert.True(run.Shown("Pause Panel"));
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory, MemberData(nameof(Ends))]
    public void AResultPopUp_HidesTheDrivingControls(string end, string popup)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.game.RunFrames(2);
        foreach (var name in DrivingControls) Assert.True(run.Shown(name), name + " before the end");
        run.Manager.SendMessage(end);
        run.game.RunFrames(2);
        Assert.True(run.Shown(popup));
        foreach (var name in DrivingControls) Assert.False(run.Shown(name), name + " after the end");
        Assert.False(run.game.CanClick("Pause"));
        // The badge is not in DrivingControls because it stays up beside the result.
        Assert.True(run.Shown("Level Badge"));
    }

    [Theory]
    [InlineData("Help OK")]
    [InlineData("back key")]
    public void TheControlsCard_HoldsTheCarUntilItIsClosed(string close)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.game.RunSeconds(1f);
        run.Click("Help");
        run.game.RunFrames(1);
        Assert.True(run.Shown("Controls Help"));
        Assert.Equal(0f, Time.timeScale);
        var held = run.Car!.transform.position;
        run.Hold(Key.W, 1.5f);
        Assert.True(System.Numerics.Vector3.Distance(held, run.Car!.transform.position) < 0.01f, "the car moved behind the controls card");

        // Either way of closing must do only that. The back key also pauses a level, so the pause
        // panel is checked below to see that one press does not close the card and open the panel
        // too.
        if (close == "back key") run.game.Back(); else run.Click(close);
        run.game.RunFrames(1);
        Assert.False(run.Shown("Controls Help"));
        Assert.False(run.Shown("Pause Panel"));
        Assert.Equal(1f, Time.timeScale);
        // The same key for the same time as behind the card, measured from the same spot. That the
        // car now moves proves the earlier stillness came from the card and not from a key that
        // does nothing.
        run.Hold(Key.W, 1.5f);
        Assert.True(System.Numerics.Vector3.Distance(held, run.Car!.transform.position) > 0.5f, "the car did not drive on after the card closed");
    }

    [Fact]
    public void TheSpeedometerTexts_DoNotOverlap()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.game.RunFrames(2);
        UiRect R(string name) => RectTransform.Of(GameObject.Find(name)!).GetScreenRect();
        var panel = R("Speedometer");
        var parts = new[] { "Speed", "Unit", "Gear", "Boost Meter" };
        foreach (var p in parts)
        {
            var r = R(p);
            Assert.True(r.xMin >= panel.xMin && r.xMax <= panel.xMax && r.yMin >= panel.yMin && r.yMax <= panel.yMax, $"{p} {r} outside {panel}");
            // A part without a Text of its own skips this check; for the others the font size must
            // fit the height of the box.
            if (GameObject.Find(p)!.GetComponent<Text>() is { } t) Assert.True(t.fontSize <= r.height, $"{p}: {t.fontSize}px text in a {r.height}px box");
        }
        // Starting j after i gives each pair once: four parts make six pairs.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                UiRect a = R(parts[i]), b = R(parts[j]);
                // Being clear on one side is enough, and touching edges count as clear.
                bool apart = a.yMax <= b.yMin || b.yMax <= a.yMin || a.xMax <= b.xMin || b.xMax <= a.xMin;
                Assert.True(apart, $"{parts[i]} {a} overlaps {parts[j]} {b}");
            }
    }

    /// <summary>The top row of a level's HUD (the corner buttons, the run clock, the level badge) keeps its gaps and
    /// stays inside the window on 4:3, wide and portrait windows, for a plain level and a timed one (clock lower);
    /// at the reference size the HUD is not shrunk.</summary>
    [Theory]
    [InlineData(800, 600, ModeTable.Classic, 2)]
    [InlineData(1024, 768, ModeTable.Classic, 2)]
    [InlineData(1280, 720, ModeTable.Classic, 2)]
    [InlineData(1920, 1080, ModeTable.Classic, 2)]
    [InlineData(720, 1280, ModeTable.Classic, 2)]
    [InlineData(800, 600, ModeTable.Rush, 33)]
    public void TheTopRow_NeitherOverlapsNorLeavesTheWindow(int width, int height, string mode, int scene)
    {
        using var run = new CareerRun(mode, scene, window: (width, height));
        run.game.RunFrames(2);
        UiRect Rect(string name) => run.game.Object(name).GetComponent<RectTransform>()!.GetScreenRect();
        // The camera button stands for the corner buttons here, as the one the clock is measured
        // against.
        var (buttons, clock, badge) = (Rect("Camera"), Rect("Run Clock"), Rect("Level Badge"));
        foreach (var (name, r) in new[] { ("Pause", Rect("Pause")), ("Level Badge", badge) })
            Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f, $"{name} at {r} leaves the {width}x{height} window");
        // The order of the arguments matters: a must end left of b, or the two must lie in
        // separate rows. With a at 10 to 60 and b at 70 to 90 in one row they are apart, but
        // swapped they are not. The calls therefore go from left to right: camera, clock, badge.
        bool Apart(UiRect a, UiRect b) => a.xMax <= b.xMin || a.yMax <= b.yMin || b.yMax <= a.yMin;
        Assert.True(Apart(buttons, clock), $"the camera button at {buttons} overlaps the clock at {clock} in a {width}x{height} window");
        Assert.True(Apart(clock, badge), $"the clock at {clock} overlaps the level badge at {badge} in a {width}x{height} window");
        // Only the 1280x720 row checks the scale, to three decimals; the other windows may scale
        // the HUD as they need.
        if ((width, height) == (1280, 720)) Assert.Equal(1f, run.game.Object("Camera").GetComponentInParent<Canvas>()!.scaleFactor, 3);
    }
}
