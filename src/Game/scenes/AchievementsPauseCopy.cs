/*
 * Builds a view of the achievement tasks for the pause panel, using the same AchievementManager
 * and AchievementData components with their pausePanel flags set. Build makes the panel and its
 * manager first, then calls Row for each slot; each row points back to the manager, and the
 * finished array goes to the manager last. The builder callbacks hand their text, bar and image
 * references to these components, which hold the links to the widgets.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Achievements;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes;

/// <summary>The read-only copy of the achievements beside a pause panel's buttons: the tier and the three tasks
/// with their progress and done marks, and no controls.</summary>
public static class AchievementsPauseCopy
{
    /// <summary>
    /// Build also uses the width for the offset: 420 + 20 = 440 units to the right, so widening the
    /// panel moves it out by the same amount.
    /// </summary>
    public static readonly Vector2 Size = new(420, 620);

    /// <summary>Builds the copy as a child of <paramref name="pauseMain"/>, standing just right of it, so it hides
    /// with the panel's main view when the settings view opens.</summary>
    public static AchievementManager Build(UiNode pauseMain)
    {
        // Assigned inside the Panel callback, which has to run before Panel returns: the lines
        // after the call already use the manager.
        AchievementManager manager = null!;
        var slots = new AchievementData[AchievementTable.SlotsPerTier];
        pauseMain.Panel("Pause Achievements", UiAnchor.Right, Size, new Vector2(Size.X + 20f, 0), content: p =>
        {
            manager = p.gameObject.AddComponent<AchievementManager>();
            manager.pausePanel = true;
            p.Heading("ACHIEVEMENTS", UiAnchor.StretchTop, new Vector2(-30, 56), new Vector2(0, -20))
                .Text(AchievementManager.TierLabel + "0", UiAnchor.Top, new Vector2(360, 36), new Vector2(0, -78), 30, ShellTheme.Accent, TextAnchor.MiddleCenter,
                    UiFonts.Title, "Tier", t => manager.tierNo_ = t)
                .Column("Slots", UiAnchor.Bottom, new Vector2(380, 480), new Vector2(0, 22), 14, content: col =>
                {
                    // Array index, object name and slot number agree, from 0 up. Three rows of 148
                    // with two gaps of 14 take 472 of the column's 480 units, so a taller row
                    // needs a taller column.
                    for (int s = 0; s < slots.Length; s++) slots[s] = Row(col, manager, s);
                });
        });
        manager.slots = slots;
        return manager;
    }

    /// <summary>
    /// Returns the row's data component with its widgets linked; the manager must already exist.
    /// </summary>
    static AchievementData Row(UiNode col, AchievementManager manager, int slot)
    {
        AchievementData data = null!;
        col.Panel(slot.ToString(CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(380, 148), null, ShellUi.Card, 16f, content: row =>
        {
            data = row.gameObject.AddComponent<AchievementData>();
            data.pausePanel = true;
            data.AchievementManager_ = manager;
            row.Text("", UiAnchor.StretchTop, new Vector2(-28, 64), new Vector2(0, -10), 24, Color.white, TextAnchor.MiddleLeft, name: "Title", with: t => data.Title = t)
                .Text("0/0", UiAnchor.BottomLeft, new Vector2(200, 44), new Vector2(14, 30), 36, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Progress",
                    t => data.progressText = t)
                .Bar("Progress Bar", 0f, UiAnchor.StretchBottom, new Vector2(-28, 10), new Vector2(0, 16), ShellTheme.Good, i => data.progressBar = i)
                .Box("Done", UiAnchor.BottomRight, new Vector2(130, 44), new Vector2(-14, 30), content: done => done
                    .Image("Done Star", UiAnchor.Left, new Vector2(32, 32), null, ShellTheme.Good, ShellArt.Star)
                    .Text("DONE", UiAnchor.Right, new Vector2(90, 44), null, 34, ShellTheme.Good, TextAnchor.MiddleRight, UiFonts.Title, "Done Label"),
                    with: done =>
                    {
                        // The whole Done box, star and label together, is the completion mark, and
                        // it starts hidden.
                        data.completeImage = done.gameObject;
                        done.gameObject.SetActive(false);
                    });
        });
        return data;
    }
}
