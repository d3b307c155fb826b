using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Game.Tests.Career;

/// <summary>The one model of "which career level is this": scene index, button, number, file, next and unlocking.</summary>
public class CareerModelTests
{
    [Theory]
    // mode, number within the set, scene index ("LevelSelected"), level button, level file
    [InlineData("Classic", 1, 2, 1, "assets/levels/classic/01.json")]
    [InlineData("Classic", 31, 32, 31, "assets/levels/classic/31.json")]
    [InlineData("Rush", 1, 33, 32, "assets/levels/rush/01.json")]
    [InlineData("Rush", 10, 42, 41, "assets/levels/rush/10.json")]
    [InlineData("Drift", 1, 43, 42, "assets/levels/drift/01.json")]
    [InlineData("Drift", 10, 52, 51, "assets/levels/drift/10.json")]
    [InlineData("Gravity", 1, 42, 41, "assets/levels/gravity/01.json")]
    [InlineData("Gravity", 10, 51, 50, "assets/levels/gravity/10.json")]
    public void FirstAndLastLevelOfEverySet_MapBetweenNumberSceneButtonAndFile(string mode, int number, int scene, int button, string file)
    {
        var byNumber = CareerLevel.OfNumber(mode, number);
        Assert.Equal(scene, byNumber.Scene);
        Assert.Equal(byNumber, CareerLevel.OfButton(mode, button));
        Assert.Equal((number, button), (new CareerLevel(mode, scene).Number, byNumber.Button));
        Assert.Equal(file, byNumber.FileName);
        Assert.Equal(file, LevelCatalogue.FindSet(mode)!.FileName(number));
    }

    [Theory]
    // one scene index, two sets: the stored mode decides which level it is
    [InlineData(42, "Rush", 10, "Gravity", 1)]
    [InlineData(43, "Drift", 1, "Gravity", 2)]
    [InlineData(51, "Drift", 9, "Gravity", 10)]
    [InlineData(52, "Drift", 10, "Gravity", 11)]
    [InlineData(33, "Rush", 1, "Classic", 32)]
    public void OverlappingSceneIndices_AreTwoLevels_TellApartByTheMode(int scene, string modeA, int numberA, string modeB, int numberB)
    {
        Assert.Equal(numberA, new CareerLevel(modeA, scene).Number);
        Assert.Equal(numberB, new CareerLevel(modeB, scene).Number);
        Assert.True(new CareerLevel(modeA, scene).HasFile);
    }

    [Theory]
    // outside a set's range: no file
    [InlineData("Classic", 33, 32, false)]
    [InlineData("Rush", 32, 0, false)]
    [InlineData("Gravity", 52, 11, false)]
    [InlineData("Classic", 1, 0, false)]
    public void LevelsOutsideTheirSet_HaveNoFile(string mode, int scene, int number, bool hasFile)
    {
        var level = new CareerLevel(mode, scene);
        Assert.Equal((number, hasFile), (level.Number, level.HasFile));
        Assert.Null(level.FileName);
    }

    [Theory]
    // A mode outside the four sets (the main menu's career entry stores none) plays Classic's levels.
    [InlineData("", 5, 4)]
    [InlineData("classic", 2, 1)]   // names compare whole and case-sensitively
    [InlineData("Free", 3, 2)]
    public void AModeOutsideTheSets_PlaysClassicsLevels(string mode, int scene, int number)
    {
        var level = new CareerLevel(mode, scene);
        Assert.Null(CareerSet.Find(mode));
        Assert.Equal((number, true), (level.Number, level.HasFile));
        Assert.Equal(new CareerLevel(ModeTable.Classic, scene).FileName, level.FileName);
        Assert.Equal((0, 31), (level.Offset, level.Limit));
    }

    [Theory]
    // mode, scene, scene the next-level control loads
    [InlineData("Classic", 2, 3)]
    [InlineData("Classic", 31, 32)]
    [InlineData("Classic", 32, 32)]  // the last level of a set replays itself
    [InlineData("Rush", 41, 42)]
    [InlineData("Rush", 42, 42)]
    [InlineData("Drift", 52, 52)]
    [InlineData("Gravity", 50, 51)]
    [InlineData("Gravity", 51, 51)]
    [InlineData("", 5, 6)]           // no set: plays on through Classic's levels
    [InlineData("Classic", 0, 1)]    // never below scene 1
    [InlineData("Rush", 60, 42)]     // a stored index past the set comes back to its last level
    public void Next_StaysInsideTheSet(string mode, int scene, int next)
    {
        Assert.Equal(new CareerLevel(mode, next), new CareerLevel(mode, scene).Next);
    }

    [Theory]
    // mode, highest open level, button, open
    [InlineData("Classic", 1, 1, true)]
    [InlineData("Classic", 1, 2, false)]
    [InlineData("Rush", 3, 34, true)]
    [InlineData("Rush", 3, 35, false)]
    [InlineData("Gravity", 1, 41, true)]   // Gravity's first button is one below Drift's
    [InlineData("Drift", 1, 42, true)]
    [InlineData("Drift", 1, 43, false)]
    [InlineData("", 1, 1, true)]
    public void Buttons_OpenUpToTheSetsHighestOpenLevel(string mode, int highestOpen, int button, bool open)
    {
        Assert.Equal(open, CareerLevel.OfButton(mode, button).IsOpen(highestOpen));
    }

    [Theory]
    // mode, highest open before, scene won, written?, highest open after
    [InlineData("Classic", 1, 2, true, 2)]      // first win of level 1
    [InlineData("Classic", 3, 2, false, 3)]     // a replay opens nothing
    [InlineData("Classic", 31, 32, true, 31)]   // capped at the limit
    [InlineData("Rush", 1, 33, true, 2)]
    [InlineData("Rush", 10, 42, true, 11)]      // the cap is the set's limit (41), not its size: harmless past the last button
    [InlineData("Gravity", 4, 45, true, 5)]
    [InlineData("Gravity", 10, 51, true, 11)]
    [InlineData("Rush", 41, 73, true, 41)]
    [InlineData("Drift", 1, 42, false, 1)]      // Gravity 1's scene does not count as Drift's
    [InlineData("", 1, 2, true, 2)]             // no set: Classic's limit, so winning level 1 opens level 2
    public void Winning_OpensTheNextLevelOnlyFromTheHighestOpenOne(string mode, int before, int scene, bool written, int after)
    {
        Assert.Equal(written, new CareerLevel(mode, scene).OpensNext(before, out int opened));
        Assert.Equal(after, opened);
    }

    [Fact]
    public void TheSets_MatchTheModeTable_AndSpanTheCareerScenes()
    {
        Assert.Equal(ModeTable.CareerModes, CareerSet.All.Select(s => s.Mode));
        Assert.Equal(new[] { (0, 31), (31, 41), (41, 51), (40, 50) }, CareerSet.All.Select(s => (s.Offset, s.Limit)));
        Assert.Equal(CareerSet.FirstScene, CareerSet.All.Min(s => s.Level(1).Scene));
        Assert.Equal(CareerSet.LastScene, CareerSet.All.Max(s => s.Level(s.Count).Scene));
        Assert.Equal((BuildList.FirstCareerLevel, BuildList.LastCareerLevel), (CareerSet.FirstScene, CareerSet.LastScene));
        Assert.True(new CareerLevel("Drift", 52).IsLastScene);
        Assert.False(new CareerLevel("Gravity", 51).IsLastScene);
    }

    [Fact]
    public void SavedProgress_ReadsDefaults_AndWritesOnlyAWinFromTheTop()
    {
        using var host = TestHost.Create();
        Assert.Equal(new CareerLevel("", 1), CareerProgress.Selected());
        Assert.Equal(0, CareerProgress.Selected(defaultScene: 0).Scene);
        CareerProgress.SelectMode("Rush");
        CareerProgress.Select(CareerLevel.OfNumber("Rush", 2));
        Assert.Equal(("Rush", 34), (PlayerPrefs.GetString(PrefKeys.ModeSelected, ""), PlayerPrefs.GetInt(PrefKeys.LevelSelected, 0)));

        CareerProgress.RecordWin(CareerProgress.Selected());
        Assert.False(PlayerPrefs.HasKey(PrefKeys.LevelCompleted("Rush")));   // level 2 was not open yet
        CareerProgress.RecordWin(CareerLevel.OfNumber("Rush", 1));
        Assert.Equal(2, CareerProgress.HighestOpen("Rush"));
        Assert.Equal(1, CareerProgress.HighestOpen("Classic"));
    }
}
