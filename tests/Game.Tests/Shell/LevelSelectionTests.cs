/*
 * Checks the way from the menu to a playable level, by the mode cards and their level panels or by
 * the paged level screen. Button numbers run on from a mode's offset: Classic starts at 1, Rush at
 * 32, Gravity at 41 and Drift at 42, so ranges can overlap. A button is open up to offset plus
 * progress, and pressing it loads the scene whose build index is its number plus one. Tests walk
 * there by clicks or start in a scene with stored keys, then read buttons, scene and coins.
 */
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Shell;

public class LevelSelectionTests
{
    /// <summary>Walks the menu to a mode's level panel, as the player does.</summary>
    static ShellGame AtPanel(string mode, params (string, object)[] prefs)
    {
        // The game is handed over undisposed, so the caller must hold it in a using.
        var game = ShellGame.Menu(prefs: prefs);
        game.Click("Play");
        game.Click("Select");
        game.Click(mode);
        game.RunFrames(1);
        return game;
    }

    /// <summary>The reference window, a larger one, two 4:3 ones, portrait, and the reference resized to 4:3 with
    /// the page up.</summary>
    public static TheoryData<int, int, int, int> Windows => new()
    {
        { 1280, 720, 1280, 720 }, { 1920, 1080, 1920, 1080 }, { 800, 600, 800, 600 }, { 1024, 768, 1024, 768 },
        { 720, 1280, 720, 1280 }, { 1280, 720, 800, 600 },
    };

    /// <summary>Mode selection in a window of the given size, reached as the player does.</summary>
    static HeadlessGame AtModeSelection(int width, int height, out Stuntfield.Engine.Hosting.HeadlessBackend backend)
    {
        // The backend goes back to the caller because the window is resized through it while the
        // game runs. Its size is set before the game is built, so the first layout already sees
        // it.
        backend = new Stuntfield.Engine.Hosting.HeadlessBackend { WindowSize = (width, height) };
        var game = new HeadlessGame(BuildList.MainMenu.ToString(System.Globalization.CultureInfo.InvariantCulture),
            prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2) }, backend: backend);
        game.Click("Play");
        game.Click("Select");
        return game;
    }

    /// <summary>Every level button of every panel lies inside the window, on a wide window, a 4:3 one, a portrait
    /// one and a window resized from wide to 4:3 with the panel up; at the reference size the grid keeps its size.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryLevelButton_LiesInsideTheWindow(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var game = AtModeSelection(width, height, out var backend);
        foreach (var set in CareerSet.All)
        {
            // From the second set on, the previous set's panel is still up and the next card can
            // only be clicked from mode selection.
            if (set != CareerSet.All[0]) { game.Back(); game.RunFrames(1); }
            // The round before left the window at the resized size. Going back to the starting
            // size makes each panel open there and then meet the resize while it is up, for
            // example 1280x720 to 800x600.
            backend.WindowSize = (width, height);
            game.RunFrames(2);
            game.Click(set.Mode);
            backend.WindowSize = (resizedWidth, resizedHeight);
            game.RunFrames(2);
            game.Host.Use();
            var buttons = game.Object(set.Mode + " Levels").GetComponentsInChildren<LevelSelection>(true);
            // Without this, a panel with no buttons would pass, since the loop below would check
            // nothing.
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(r.x >= 0f && r.x + r.width <= resizedWidth && r.y >= 0f && r.y + r.height <= resizedHeight,
                    $"{set.Mode} {b.gameObject.name} at {r} is cut off in a {resizedWidth}x{resizedHeight} window");
            }
            // Only the row that ends at the reference size demands a scale of exactly 1; in the
            // other windows the grid may be scaled to fit.
            if (resizedWidth == 1280 && resizedHeight == 720)
                Assert.Equal(1f, game.Object(set.Mode + " Levels").transform.Find("Buttons")!.localScale.X);
        }
    }

    /// <summary>The four set cards of mode selection lie inside the window, as the level buttons do, with the same
    /// windows and the resize with the page up; at the reference size the row keeps its size.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryModeCard_LiesInsideTheWindow(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var game = AtModeSelection(width, height, out var backend);
        // The cards are all on one page, so a single resize covers them, unlike the level panels,
        // which must be opened in turn.
        backend.WindowSize = (resizedWidth, resizedHeight);
        game.RunFrames(2);
        game.Host.Use();
        foreach (var set in CareerSet.All)
        {
            var r = game.Object(set.Mode).GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.x >= 0f && r.x + r.width <= resizedWidth && r.y >= 0f && r.y + r.height <= resizedHeight,
                $"the {set.Mode} card at {r} is cut off in a {resizedWidth}x{resizedHeight} window");
        }
        if (resizedWidth == 1280 && resizedHeight == 720) Assert.Equal(1f, game.Object("Modes").transform.localScale.X);
    }

    /// <summary>Button names repeat across panels (Gravity 41 and Rush 41), so look inside the mode's panel.</summary>
    static LevelSelection Button(ShellGame game, string mode, int level) =>
        game.Object(mode + " Levels").GetComponentsInChildren<LevelSelection>(true).Single(b => b.gameObject.name == level.ToString());

    /// <summary>
    /// Checks the three signs of a button's state together so that they cannot disagree: an open
    /// button can be pressed and shows child 0, a locked one cannot and shows child 1. This relies
    /// on the order of the button's children, so reordering them breaks every caller.
    /// </summary>
    static void AssertOpen(ShellGame game, string mode, int level, bool open)
    {
        var b = Button(game, mode, level);
        Assert.Equal(open, b.GetComponent<Button>()!.interactable);
        Assert.Equal(!open, b.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(open, b.transform.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// The arrays hold button numbers, not positions within the set. For Rush with 3 completed, the
    /// offset 31 plus 3 makes 34 the last open button and 35 the first locked one. Classic with 31
    /// opens its whole set, so nothing is left to list as locked.
    /// </summary>
    [Theory]
    [InlineData("Classic", 1, new[] { 1 }, new[] { 2, 31 })]
    [InlineData("Rush", 3, new[] { 32, 33, 34 }, new[] { 35, 41 })]
    [InlineData("Gravity", 1, new[] { 41 }, new[] { 42, 50 })]
    [InlineData("Drift", 1, new[] { 42 }, new[] { 43, 51 })]
    [InlineData("Classic", 31, new[] { 1, 16, 31 }, new int[0])]
    public void Buttons_OpenUpToOffsetPlusProgress(string mode, int completed, int[] open, int[] locked)
    {
        using var game = AtPanel(mode, (PrefKeys.LevelCompleted(mode), completed));
        foreach (var b in open) AssertOpen(game, mode, b, true);
        foreach (var b in locked) AssertOpen(game, mode, b, false);
    }

    [Fact]
    public void FreshInstall_EveryModeOpensOnlyItsFirstLevel()
    {
        foreach (var mode in ModeTable.CareerModes)
        {
            // Each mode gets a game of its own, so no progress or open panel carries over from the
            // mode before.
            using var game = AtPanel(mode);
            ModeTable.TryGet(mode, out var offset, out _);
            AssertOpen(game, mode, offset + 1, true);
            AssertOpen(game, mode, offset + 2, false);
            // The button keeps its mode's offset in modeValue, the same number that ModeTable
            // gives.
            Assert.Equal(offset, Button(game, mode, offset + 1).modeValue);
        }
    }

    [Fact]
    public void PanelButtons_ShowTheirNumberWithinTheSet()
    {
        using var game = AtPanel(ModeTable.Rush);
        var texts = Button(game, ModeTable.Rush, 32).GetComponentsInChildren<Text>(true).Select(t => t.text);
        // The object is named 32 but its label counts within Rush: 32 less the offset 31 is 1.
        Assert.Contains("1", texts);
        Assert.Equal(10, game.Object("Rush Levels").GetComponentsInChildren<LevelSelection>(true).Length);
        // The Classic panel is closed here; its buttons are counted only because the search
        // includes inactive objects.
        Assert.Equal(31, game.Object("Classic Levels").GetComponentsInChildren<LevelSelection>(true).Length);
    }

    [Fact]
    public void PressingClassicFive_StoresSix_AndLoadsSceneSix()
    {
        // Progress of 5 is needed for the click: on a fresh save only button 1 is open.
        using var game = AtPanel(ModeTable.Classic, (PrefKeys.LevelCompleted(ModeTable.Classic), 5));
        game.Click("5");
        // The stored value is the scene's build index, not the level number: button 5 stores 6,
        // and scene 6 is named "Level 5".
        Assert.Equal(6, game.Int(PrefKeys.LevelSelected));
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == 6));
        Assert.Equal("Level 5", game.ActiveScene.name);
    }

    [Fact]
    public void ALockedButton_CannotBePressed()
    {
        using var game = AtPanel(ModeTable.Classic);
        Assert.False(game.CanClick("2"));
        Assert.True(game.CanClick("1"));
    }

    [Fact]
    public void TheUnlockFlag_OpensAButtonWhateverTheProgress()
    {
        using var game = ShellGame.Menu();
        game.Click("Play");
        game.Click("Select");
        // Despite its name, setting _Lock to true opens the button. It is set before the panel is
        // opened; level 9 lies far beyond the one level a fresh save opens.
        Button(game, ModeTable.Classic, 9)._Lock = true;
        game.Click("Classic");
        game.RunFrames(1);
        AssertOpen(game, ModeTable.Classic, 9, true);
    }

    [Fact]
    public void LevelScreen_PagesThroughEightButtonsAPage_AndNextThenPreviousRestoresTheFirstPage()
    {
        using var game = new ShellGame(BuildList.LevelSelection, prefs: (PrefKeys.ConsentPopUp, 2));
        var screen = game.Get<LevelScreen>();
        Assert.Equal(16, screen.buttons.Length);
        bool[] Shown() => screen.buttons.Select(b => b.activeSelf).ToArray();
        var first = Shown();
        // Sixteen buttons make two pages, with indexes 0 to 7 on the first.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i < 8), first);
        game.Click("Next");
        Assert.Equal(2, screen.anim!.GetInteger("State"));
        // The exact inverse of the first page: no button appears on both pages and none is missing
        // from both.
        Assert.Equal(first.Select(s => !s), Shown());
        game.Click("Previous");
        Assert.Equal(1, screen.anim.GetInteger("State"));
        Assert.Equal(first, Shown());
    }

    /// <summary>
    /// Rush has ten levels, 32 to 41, so its second page shows two buttons and keeps the other six
    /// hidden. Buttons are identified by the number in their name, which changes with the mode.
    /// </summary>
    [Theory]
    [InlineData("Classic", new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new[] { 9, 10, 11, 12, 13, 14, 15, 16 })]
    [InlineData("Rush", new[] { 32, 33, 34, 35, 36, 37, 38, 39 }, new[] { 40, 41 })]
    [InlineData("", new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new[] { 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void LevelScreen_EachPageShowsOnlyItsOwnLevels(string mode, int[] page1, int[] page2)
    {
        using var game = new ShellGame(BuildList.LevelSelection, prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2), (PrefKeys.ModeSelected, mode) });
        var screen = game.Get<LevelScreen>();
        int[] Shown() => screen.buttons.Where(b => b.activeSelf).Select(b => int.Parse(b.name, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(page1, Shown());
        game.Click("Next");
        Assert.Equal(page2, Shown());
        game.Click("Previous");
        Assert.Equal(page1, Shown());
    }

    [Fact]
    public void TheMenusCareerEntry_OnAFreshSave_PlaysClassicsFirstLevel_AndPaysIt()
    {
        using var game = ShellGame.Menu();
        game.Click("Career");
        Assert.Equal("", game.Text(PrefKeys.ModeSelected));
        game.Click("1");
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.FirstCareerLevel));
        game.RunFrames(2);
        game.Host.Use();
        // The expected course is looked up by mode and number, so starting any other level would
        // fail on the track's name.
        var level = Stuntfield.Tracks.LevelCatalogue.Installed().Load(ModeTable.Classic, 1).Level!;
        Assert.NotNull(GameObject.Find("Track " + level.Name));
        // Ends the level by calling its manager, so the test covers the reward and the next step
        // without driving the course.
        EngineObject.FindObjectOfType<Stuntfield.LevelPlay.GameManager>()!.LevelComplete();
        game.RunFrames(2);
        // Equality also catches a reward paid twice.
        Assert.Equal(Stuntfield.LevelPlay.LevelComplete.Reward, game.Int(PrefKeys.Coins));
        Assert.Equal(2, game.Int(PrefKeys.LevelCompleted("")));
        game.Click("Next Level");
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.FirstCareerLevel + 1));
    }

    [Fact]
    public void ALevelStartedFromItsButton_FillsTheLoadingBarStepByStep()
    {
        using var game = new ShellGame(BuildList.LevelSelection, prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2), (PrefKeys.ModeSelected, ModeTable.Rush) });
        game.Click("32");
        game.Host.Use();
        var bar = EngineObject.FindObjectOfType<LoadingScreen>()!.slider!;
        var fills = new List<float>();
        // The cap of 600 samples keeps a load that never finishes from hanging the test; the scene
        // check after the loop then reports it. The bar is read before each frame is run, so the
        // last sample is the bar as it stood just before the scene changed.
        while (game.ActiveScene.buildIndex == BuildList.LevelSelection && fills.Count < 600)
        {
            fills.Add(bar.fillAmount);
            game.RunFrames(1);
        }
        Assert.Equal(33, game.ActiveScene.buildIndex);
        var between = fills.Where(f => f > 0.01f && f < 0.99f).Distinct().ToList();
        // At least five different values strictly between empty and full rule out a bar that jumps
        // from one end to the other.
        Assert.True(between.Count >= 5, "bar values: " + string.Join(", ", fills));
        // The samples must equal their own sorted copy, so the bar may pause but not run
        // backwards.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(1f, fills[^1], 3);
    }

    /// <summary>
    /// Both indexes lie past the end of their mode. Scene 45 is button 44, while Rush ends at 41;
    /// scene 40 is button 39, while Classic ends at 31.
    /// </summary>
    [Theory]
    [InlineData("Rush", 45)]
    [InlineData("Classic", 40)]
    public void ALevelWithoutAFile_IsNotPlayed_AndPaysNothing(string mode, int levelSelected)
    {
        using var game = new ShellGame(levelSelected, prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2), (PrefKeys.ModeSelected, mode), (PrefKeys.LevelSelected, levelSelected) });
        game.Host.Use();
        // No stand-in course to farm: the player is told the level is missing and offered the menu.
        Assert.Null(EngineObject.FindObjectsOfType<GameObject>().FirstOrDefault(g => g.name.StartsWith("Track ", StringComparison.Ordinal)));
        Assert.Null(EngineObject.FindObjectOfType<Stuntfield.LevelPlay.GameManager>());
        // The pattern fails for null too, so a popup that is missing and one that is hidden are
        // both caught.
        Assert.True(GameObject.Find("Not Loaded Popup") is { activeInHierarchy: true });
        // Leaves time for a late payment to show; the coins are checked again after the return to
        // the menu.
        game.RunSeconds(20f);
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        game.Click("Menu");
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu));
        Assert.Equal(0, game.Int(PrefKeys.Coins));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelScreen_BackReturnsToTheMenu(bool backKey)
    {
        using var game = new ShellGame(BuildList.LevelSelection, prefs: (PrefKeys.ConsentPopUp, 2));
        if (backKey) game.Back(); else game.Click("Back");
        // The level screen is a scene of its own, so going back is a scene load and needs frames
        // to finish, unlike the steps between menu pages.
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu));
    }

    [Fact]
    public void RandomLevel_RemovesTheCratesThatDrawFive_AndGivesTheOthersADelayedDrop()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var group = new GameObject("Crates");
        // The group stays inactive while it is filled, so that RandomLevel first runs at
        // SetActive(true), with its crates, roll and delayedDrop already in place.
        group.SetActive(false);
        for (int i = 0; i < 4; i++)
        {
            var crate = new GameObject("Crate " + i);
            crate.transform.SetParent(group.transform, false);
            crate.AddComponent<BoxCollider>();
        }
        var random = group.AddComponent<RandomLevel>();
        // One draw for each crate: the fives remove crates 0 and 3, while 1 and 9 keep crates 1
        // and 2. A fifth draw would throw, because the queue is empty by then.
        var draws = new Queue<int>(new[] { 5, 1, 9, 5 });
        random.roll = draws.Dequeue;
        random.delayedDrop = typeof(Marker);
        group.SetActive(true);
        game.RunFrames(2);
        var left = group.GetComponentsInChildren<Collider>();
        Assert.Equal(new[] { "Crate 1", "Crate 2" }, left.Select(c => c.gameObject.name));
        Assert.All(left, c => Assert.NotNull(c.GetComponent<Marker>()));
    }

    /// <summary>
    /// Does nothing itself: finding it on the remaining crates shows that RandomLevel added the
    /// type it was given in delayedDrop.
    /// </summary>
    public sealed class Marker : Behaviour { }
}
