/*
 * Builds the achievements page of the main menu and binds its controls to an AchievementManager,
 * one AchievementData per task card and a RecordsPage. Achievements lays out the page, calls
 * TaskCard for each slot and RecordsPage for the lifetime values, then hands the page to the main
 * menu and lets ReadyBadge mark the button that opens it. The builders fill the components' fields
 * from layout callbacks, so a component has to exist before the controls that use it. The main
 * page must be built earlier, because the badge is put on one of its buttons.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Achievements;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes;

public static partial class MainMenuScene
{
    /// <summary>The achievements page: the tier label and bar, the three task cards, the records page, and the skip
    /// and tier-bonus pop-ups over them.</summary>
    static void Achievements(Refs r)
    {
        // Both locals are captured by the layout callbacks below. The manager is null until the
        // page's content callback adds it, and the lines after the Box call rely on that callback
        // having run by then.
        AchievementManager manager = null!;
        var slots = new AchievementData[AchievementTable.SlotsPerTier];
        Ui.On(r.menu).Box("Achievement Panel", UiAnchor.Stretch, content: page =>
        {
            r.achievements = page.gameObject;
            // Added before any control, because handlers such as manager.skipButton are bound to
            // the instance at once and binding to null would throw.
            manager = page.gameObject.AddComponent<AchievementManager>();
            page.Image("Backdrop", UiAnchor.Stretch, null, null, ShellUi.Backdrop)
                .Panel("Panel", UiAnchor.Center, new Vector2(1160, 580), new Vector2(0, -44), content: p => p
                    .Heading("ACHIEVEMENTS", UiAnchor.StretchTop, new Vector2(-40, 64), new Vector2(0, -14))
                    .Text(AchievementManager.TierLabel + "0", UiAnchor.TopLeft, new Vector2(420, 44), new Vector2(44, -30), 36, ShellTheme.Accent,
                        TextAnchor.MiddleLeft, UiFonts.Title, "Tier", t => manager.tierNo_ = t)
                    .Text("SET PROGRESS", UiAnchor.TopRight, new Vector2(300, 30), new Vector2(-44, -22), 24, ShellTheme.Muted, TextAnchor.MiddleRight, UiFonts.Title, "Tier Progress Label")
                    .Bar("Tier Progress", 0f, UiAnchor.TopRight, new Vector2(300, 18), new Vector2(-44, -58), ShellTheme.Accent, i => manager.tireProgressBar = i)
                    .Row("Slots", UiAnchor.Center, new Vector2(1100, 340), new Vector2(0, 2), 26, content: row =>
                    {
                        // The slot number is the card's index in the array and also what its skip
                        // button passes to the manager, so the two must agree. Three cards of 340
                        // with gaps of 26 take 1072 of the row's 1100.
                        for (int s = 0; s < slots.Length; s++) slots[s] = TaskCard(row, manager, s);
                    })
                    .Row("Actions", UiAnchor.Bottom, new Vector2(600, 76), new Vector2(0, 22), 28, content: row => row
                        .Button("RECORDS", ShellUi.Clicked(() => manager.recordsPage?.SetActive(true)), size: new Vector2(260, 72), style: ButtonStyle.Secondary,
                            icon: ShellArt.Star, name: "Records")
                        .Button("BACK", r.mainMenu.achieveBackbtn_, size: new Vector2(260, 72), style: ButtonStyle.Primary, icon: ShellArt.Back, name: "Achievements Back")));
            // Called after the panel so the records lie over the task cards. The RECORDS button
            // above looks up manager.recordsPage when pressed, so it is no matter that the field
            // is set only here.
            RecordsPage(page, manager);
            // The prices and bonuses in the texts come from the AchievementProgress constants, so
            // changing one there changes the wording too. The Hidden call at the end of the chain
            // applies to the whole page, not just the last pop-up.
            page.Popup("Skip Popup", "SKIP TASK?", "Finish this task now for " + AchievementProgress.SkipCost.ToString(CultureInfo.InvariantCulture)
                    + " gems.\nA skipped task pays no coins.", b => b
                    .Button("SKIP", manager.skipButton, size: new Vector2(240, 76), style: ButtonStyle.Success, icon: ShellArt.Gem, name: "Skip Confirm",
                        with: x => manager.skipbtn = x)
                    .Button("CANCEL", () => manager.SkipPopUP(false), size: new Vector2(240, 76), style: ButtonStyle.Dark, name: "Skip Cancel"),
                    go => manager.skipPopUP = go)
                .Popup("Gem Popup", "SET COMPLETE!", "All three tasks are done.\nHere is a bonus of " + AchievementProgress.TierBonusGems.ToString(CultureInfo.InvariantCulture)
                    + " gems.", b => b
                    .Button("TAKE " + AchievementProgress.TierBonusGems.ToString(CultureInfo.InvariantCulture) + " GEMS", manager.GempPopUPBtn_,
                        size: new Vector2(320, 76), style: ButtonStyle.Success, icon: ShellArt.Gem, name: "Gem Bonus"),
                    go => manager.gemPopUP = go)
                .Hidden();
        });
        // The array is handed over once the cards have filled it, so the manager does not see
        // empty slots.
        manager.slots = slots;
        r.mainMenu.achievementPanel = r.achievements;
        ReadyBadge(r);
    }

    /// <summary>A round badge on the main page's achievements button with the number of tasks ready to collect.</summary>
    static void ReadyBadge(Refs r)
    {
        // Finds the button by the exact object name given in MainPage, inactive objects included;
        // renaming it there makes the search return null and the menu then goes without a badge.
        var button = r.mainPage.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.gameObject.name == "Achievements");
        if (button == null) return;
        // The component sits on the button rather than on the badge, because the badge object is
        // itself switched off below until there is something to show.
        var ready = button.gameObject.AddComponent<AchievementBadge>();
        Ui.On(button.gameObject).Box("Ready Badge", UiAnchor.TopRight, new Vector2(34, 34), new Vector2(10, 10), content: b => b
                .Image("Ready Dot", UiAnchor.Stretch, Vector2.Zero, null, ShellTheme.Bad, radius: 17f, with: i =>
                {
                    // Lets a press on the dot through to the button beneath. The radius of 17 is
                    // half the box's 34, which makes it a circle.
                    i.raycastTarget = false;
                    i.borderWidth = 2f;
                    i.borderColor = Color.white;
                })
                .Text("0", UiAnchor.Stretch, Vector2.Zero, new Vector2(0, 1), 24, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Ready Count",
                    t => ready.countText = t),
            with: b =>
            {
                ready.badge = b.gameObject;
                b.gameObject.SetActive(false);
            });
    }

    /// <summary>A task card, named by its slot number: badge, task text, progress, reward, and the collect or
    /// skip control or the done mark in one place at the bottom.</summary>
    static AchievementData TaskCard(UiNode row, AchievementManager manager, int slot)
    {
        // Assigned inside the panel's content callback and returned after it, so the callback has
        // to run before Panel returns.
        AchievementData data = null!;
        string n = slot.ToString(CultureInfo.InvariantCulture);
        row.Panel(n, UiAnchor.Center, new Vector2(340, 340), null, ShellUi.Card, content: card =>
        {
            // Added first, since the collect button binds to a method of this component and the
            // texts and bars are stored in its fields.
            data = card.gameObject.AddComponent<AchievementData>();
            data.AchievementManager_ = manager;
            // Collect, skip and done share one anchor, size and offset, so they overlap and just
            // one should show at a time. Only the done mark is hidden here. The skip button tells
            // the manager the slot before it opens the pop-up, because the pop-up is shared by the
            // cards and its confirm button carries no slot.
            card.Image("Badge", UiAnchor.Top, new Vector2(48, 48), new Vector2(0, -12), ShellTheme.Accent, ShellArt.Trophy)
                .Text("", UiAnchor.Top, new Vector2(300, 64), new Vector2(0, -62), 26, Color.white, TextAnchor.MiddleCenter, name: "Title", with: t => data.Title = t)
                .Text("0/0", UiAnchor.Center, new Vector2(300, 46), new Vector2(0, 18), 44, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Progress",
                    t => data.progressText = t)
                .Bar("Progress Bar", 0f, UiAnchor.Center, new Vector2(270, 14), new Vector2(0, -20), ShellTheme.Good, i => data.progressBar = i)
                .Image("Coin", UiAnchor.Center, new Vector2(34, 34), new Vector2(-52, -54), Color.white, ShellArt.Coin)
                .Text("", UiAnchor.Center, new Vector2(160, 40), new Vector2(50, -54), 34, ShellArt.CoinGold, TextAnchor.MiddleLeft, UiFonts.Title, "Reward",
                    t => data.Reward = t)
                .Button("COLLECT", ShellUi.Clicked(data.collectbtn_), UiAnchor.Bottom, new Vector2(270, 64), new Vector2(0, 18), ButtonStyle.Success, ShellArt.Coin,
                    "Collect " + n, with: b => data.collectBtn = b)
                .Button("SKIP  " + AchievementProgress.SkipCost.ToString(CultureInfo.InvariantCulture), () => { manager.SkipObject(slot); manager.SkipPopUP(true); },
                    UiAnchor.Bottom, new Vector2(270, 64), new Vector2(0, 18), ButtonStyle.Secondary, ShellArt.Gem, "Skip " + n, with: b => data.skipBtn = b)
                .Box("Done", UiAnchor.Bottom, new Vector2(270, 64), new Vector2(0, 18), content: done => done
                    .Image("Done Face", UiAnchor.Stretch, null, null, ShellTheme.Good.WithAlpha(0.22f), radius: 16f, with: i =>
                    {
                        i.borderWidth = 2f;
                        i.borderColor = ShellTheme.Good;
                    })
                    .Image("Done Star", UiAnchor.Left, new Vector2(40, 40), new Vector2(22, 0), ShellTheme.Good, ShellArt.Star)
                    .Text("DONE", UiAnchor.Stretch, new Vector2(-60, 0), new Vector2(20, 0), 38, ShellTheme.Good, TextAnchor.MiddleCenter, UiFonts.Title, "Done Label"),
                    with: done =>
                    {
                        data.completeImage = done.gameObject;
                        done.gameObject.SetActive(false);
                    });
        });
        return data;
    }

    /// <summary>The lifetime records, one card per line of the records table, over the task cards.</summary>
    static void RecordsPage(UiNode page, AchievementManager manager)
    {
        page.Box("Records Page", UiAnchor.Stretch, content: root =>
        {
            var records = root.gameObject.AddComponent<RecordsPage>();
            // One value text per line of the records table, in table order; RecordsPage relies on
            // the same index for both.
            var values = new Text[RecordsTable.Lines.Length];
            root.Image("Records Backdrop", UiAnchor.Stretch, null, null, ShellUi.Backdrop)
                .Panel("Records Panel", UiAnchor.Center, new Vector2(1160, 580), new Vector2(0, -44), Ui.Theme.panel.WithAlpha(1f), content: p => p
                    .Heading("RECORDS", UiAnchor.StretchTop, new Vector2(-40, 64), new Vector2(0, -14))
                    .Grid("Lines", new Vector2(206, 112), UiAnchor.Top, new Vector2(1110, 380), new Vector2(0, -92), new Vector2(16, 16), 5, g =>
                    {
                        for (int i = 0; i < RecordsTable.Lines.Length; i++)
                        {
                            // A for loop has one variable for all its rounds, so the callbacks use
                            // this copy; otherwise a callback run late would read the final i,
                            // which is past the table's end. Five cards of 206 with gaps of 16
                            // take 1094 of the 1110 width, and the height of 380 holds three rows
                            // (368), so 15 lines fit.
                            int index = i;
                            g.Panel(RecordsTable.Lines[i].caption, UiAnchor.Center, new Vector2(206, 112), null, ShellUi.Card, 16f, content: c => c
                                .Text(RecordsTable.Lines[index].caption, UiAnchor.StretchTop, new Vector2(-16, 34), new Vector2(0, -10), 21, ShellTheme.Muted,
                                    TextAnchor.MiddleCenter, UiFonts.Title, "Caption")
                                .Text("0", UiAnchor.StretchBottom, new Vector2(-16, 60), new Vector2(0, 10), 36, Color.white, TextAnchor.MiddleCenter, UiFonts.Bold,
                                    "Value", t =>
                                    {
                                        // Long totals shrink from size 36 down to 20 to stay
                                        // inside the card.
                                        t.resizeTextForBestFit = true;
                                        t.resizeTextMinSize = 20;
                                        t.resizeTextMaxSize = 36;
                                        values[index] = t;
                                    }));
                        }
                    })
                    .Button("BACK", ShellUi.Clicked(() => root.gameObject.SetActive(false)), UiAnchor.Bottom, new Vector2(260, 72), new Vector2(0, 22),
                        ButtonStyle.Primary, ShellArt.Back, "Records Back"))
                .Hidden();
            // Set after the grid has filled the array with its texts.
            records.values = values;
            manager.recordsPage = root.gameObject;
        });
    }
}
