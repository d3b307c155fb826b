using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

/// <summary>The level buttons of the mode panels and of the "Level Selection" scene show the best medal won and the
/// best time.</summary>
public class MedalMarkTests
{
    public static TheoryData<string, string> Screens => new()
    {
        { "panel", ModeTable.Classic },
        { "panel", ModeTable.Gravity },
        { "Level Selection", ModeTable.Rush },
        { "Level Selection", ModeTable.Gravity },
    };

    /// <summary>Levels 1 and 2 of the set carry gold and master, level 3 nothing; levels 1 and 3 have a best time,
    /// level 2 none. Drift 1 shares its button number with Gravity 2, and its medal and time must not show on
    /// Gravity's button.</summary>
    [Theory, MemberData(nameof(Screens))]
    public void LevelButtons_ShowTheBestMedalOfTheirOwnLevel(string screen, string mode)
    {
        var set = CareerSet.Find(mode)!;
        var prefs = new List<(string, object)>
        {
            (PrefKeys.ConsentPopUp, 2), (PrefKeys.LevelCompleted(mode), 3),
            (PrefKeys.Medal(mode, 1), (int)Medal.Gold), (PrefKeys.Medal(mode, 2), (int)Medal.Master),
            (PrefKeys.Medal(ModeTable.Drift, 1), (int)Medal.Bronze), (PrefKeys.BestTime(ModeTable.Drift, 1), 44_00),
            (PrefKeys.BestTime(mode, 1), 17_35), (PrefKeys.BestTime(mode, 3), 95_00),
        };
        using var game = screen == "panel" ? ShellGame.Menu(prefs: prefs.ToArray()) : new ShellGame(BuildList.LevelSelection, prefs: prefs.Append((PrefKeys.ModeSelected, mode)).ToArray());
        if (screen == "panel")
        {
            game.Click("Play");
            game.Click("Select");
            game.Click(mode);
        }
        game.RunFrames(2);
        var root = screen == "panel" ? game.Object(mode + " Levels") : game.Object("Level Buttons");
        foreach (var (number, medal, best) in new[] { (1, Medal.Gold, "BEST 0:17.35"), (2, Medal.Master, ""), (3, Medal.None, "BEST 1:35.00") })
        {
            var button = root.GetComponentsInChildren<LevelSelection>(true).Single(b => b.gameObject.name == (set.Offset + number).ToString());
            var mark = button.transform.Find("Medal")!;
            Assert.Equal(2, mark.GetSiblingIndex());
            Assert.True(medal != Medal.None == mark.gameObject.activeSelf, $"{mode} {number}: medal shown is {mark.gameObject.activeSelf}, won {medal}");
            if (medal != Medal.None) Assert.Same(MedalArt.For(medal), mark.GetComponent<Image>()!.sprite);
            var time = button.transform.Find("Open")!.Find("Best Time")!;
            Assert.Equal(best.Length > 0, time.gameObject.activeInHierarchy);
            Assert.Equal(best, time.GetComponent<Text>()!.text);
        }
    }
}
