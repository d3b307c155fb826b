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

    /// <summary>The run clock at the top centre; a timed level keeps its countdown there and shows the clock below it.</summary>
    static void RunClockPanel(UiNode hud, Refs r)
    {
        var clock = new GameObject("Run Clock").AddComponent<RunClock>();
        clock.gameManager_ = r.manager;
        r.clock = clock;
        float top = r.level?.IsTimeMode == true ? -112f : -20f;
        hud.Panel("Run Clock", UiAnchor.Top, ClockSize, new Vector2(115, top), Glass, content: p => p
            .Text("0:00", UiAnchor.Left, new Vector2(ClockSplit - 8f, ClockSize.Y), new Vector2(8f, 2f), 52, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Clock",
                with: t => clock.clockText = t)
            .Text(".00", UiAnchor.Left, new Vector2(ClockSize.X - ClockSplit - 8f, ClockSize.Y), new Vector2(ClockSplit, -3f), 34, Ui.Theme.mutedText,
                TextAnchor.MiddleLeft, UiFonts.Title, "Clock Hundredths", with: t => clock.fractionText = t));
    }
}
