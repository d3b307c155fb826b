using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;

namespace Stuntfield.Scenes;

public static partial class CareerLevelScene
{
    /// <summary>Size of the run clock's panel, and the point where the seconds end and the hundredths begin.</summary>
    static readonly Vector2 ClockSize = new(260, 72);
    const float ClockSplit = 152f;

    /// <summary>The run clock at the top centre; a timed level keeps its countdown there and a Drift level its score,
    /// and they show the clock below.</summary>
    static void RunClockPanel(UiNode hud, Refs r)
    {
        var clock = new GameObject("Run Clock").AddComponent<RunClock>();
        clock.gameManager_ = r.manager;
        clock.level = r.played;
        clock.medals = r.level?.Medals;
        r.clock = clock;
        float top = r.level?.IsTimeMode == true || r.mode == Career.ModeTable.Drift ? -112f : -20f;
        hud.Panel("Run Clock", UiAnchor.Top, ClockSize, new Vector2(115, top), Glass, content: p => p
            .Text("0:00", UiAnchor.Left, new Vector2(ClockSplit - 8f, ClockSize.Y), new Vector2(8f, 2f), 52, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Clock",
                with: t => clock.clockText = t)
            .Text(".00", UiAnchor.Left, new Vector2(ClockSize.X - ClockSplit - 8f, ClockSize.Y), new Vector2(ClockSplit, -3f), 34, Ui.Theme.mutedText,
                TextAnchor.MiddleLeft, UiFonts.Title, "Clock Hundredths", with: t => clock.fractionText = t));
    }

    /// <summary>The run's result beside the level-complete card (the promotion stands on the other side): time,
    /// best, "NEW BEST", the medal won and the next one.</summary>
    static void RunResultPanel(UiNode root)
    {
        var w = new Vector2(236, 40);
        root.Panel("Run Result", UiAnchor.Right, new Vector2(260, 500), new Vector2(-12, 0), content: p => p
            .Text("TIME", UiAnchor.Top, w, new Vector2(0, -16), 24, Ui.Theme.mutedText, font: UiFonts.Title, name: "Run Time Label")
            .Text("", UiAnchor.Top, new Vector2(236, 56), new Vector2(0, -44), 52, Color.white, font: UiFonts.Title, name: "Run Time")
            .Text("", UiAnchor.Top, w, new Vector2(0, -104), 28, Ui.Theme.mutedText, font: UiFonts.Title, name: "Best Time")
            .Panel("New Best", UiAnchor.Top, new Vector2(170, 38), new Vector2(0, -148), Ui.Theme.coin, radius: 19f, content: b => b
                .Text("NEW BEST", UiAnchor.Stretch, null, null, 26, Ui.Theme.darkText, font: UiFonts.Title, name: "New Best Text"))
            .Image("Medal", UiAnchor.Top, new Vector2(132, 132), new Vector2(0, -200))
            .Text("", UiAnchor.Top, w, new Vector2(0, -338), 38, Color.white, font: UiFonts.Title, name: "Medal Name",
                with: t => t.outlineWidth = 1.5f)
            .Text("", UiAnchor.Top, new Vector2(236, 60), new Vector2(0, -384), 22, Color.white, name: "Next Medal",
                with: t => t.horizontalOverflow = HorizontalWrapMode.Wrap)
            .Text("", UiAnchor.Top, w, new Vector2(0, -446), 26, Ui.Theme.coin, font: UiFonts.Title, name: "Next Medal Gap"));
    }

    static void WireRunResult(LevelComplete popup, GameObject go)
    {
        popup.runPanel = go.transform.Find("Run Result")?.gameObject;
        popup.runTimeText = Named<Text>(go, "Run Time");
        popup.bestTimeText = Named<Text>(go, "Best Time");
        popup.newBestMark = go.transform.Find("Run Result/New Best")?.gameObject;
        popup.medalImage = Named<Image>(go, "Medal");
        popup.medalText = Named<Text>(go, "Medal Name");
        popup.nextMedalText = Named<Text>(go, "Next Medal");
        popup.nextMedalGapText = Named<Text>(go, "Next Medal Gap");
    }
}
