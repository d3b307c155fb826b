/*
 * Checks the saved-preference layer: how a typed setting is written, how preference keys are
 * spelled, which level range each mode covers, and how records differ from running totals. The
 * mode and key tests compare pure results and start no host. The tests that write preferences
 * first create a test host, then read back through PlayerPrefs what the code under test stored.
 */
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Settings;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Shell;

public class SavedKeysTests
{
    [Theory]
    [InlineData(DataType.int_, "42", "int", "42")]
    [InlineData(DataType.int_, "4.5", null, null)]
    [InlineData(DataType.float_, "0.25", "float", "0.25")]
    [InlineData(DataType.float_, "abc", null, null)]
    [InlineData(DataType.string_, "Steer", "string", "Steer")]
    [InlineData(DataType.None, "1", null, null)]
    public void PlayerPref_WritesTheTypedValue_OrNothingWhenItDoesNotParse(DataType type, string value, string? kind, string? stored)
    {
        using var host = TestHost.Create();
        var pref = GameObject.CreateTemplate("pref").AddComponent<PlayerPref>();
        pref.playerPrefSetting = new PlayerPrefSetting { playerPref_Tag = "Key", playerPref_Value = value, dataType = type };
        pref.SetPlayerPref();
        // Describe gives empty text for a key that was not written, so a null expectation becomes
        // "": "4.5" as an int must leave no key behind.
        Assert.Equal(stored ?? "", PlayerPrefs.Describe("Key"));
        if (kind != null) Assert.True(PlayerPrefs.HasKey("Key"));
    }

    [Theory]
    [InlineData("Classic", 0, 31, 31)]
    [InlineData("Rush", 31, 41, 10)]
    [InlineData("Drift", 41, 51, 10)]
    [InlineData("Gravity", 40, 50, 10)]
    public void ModeTable_GivesOffsetLimitAndSetSize(string mode, int offset, int limit, int count)
    {
        Assert.True(ModeTable.TryGet(mode, out var v, out var l));
        // The set size is limit minus offset: Drift gives 51 - 41 = 10. Gravity starts at 40,
        // inside the Rush range, so the ranges are not one unbroken sequence.
        Assert.Equal((offset, limit, count), (v, l, ModeTable.LevelCount(mode)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("classic")]
    [InlineData("Free")]
    public void ModeTable_LeavesOffsetsUnsetForOtherTexts(string mode)
    {
        // The lookup is case-sensitive: "classic" misses although "Classic" is a mode.
        Assert.False(ModeTable.TryGet(mode, out var v, out var l));
        Assert.Equal((0, 0), (v, l));
    }

    [Fact]
    public void KeyFamilies_JoinPrefixAndDecimalIndexWithoutSeparator()
    {
        Assert.Equal("Car12", PrefKeys.Car(12));
        Assert.Equal("LevelCompletedGravity", PrefKeys.LevelCompleted("Gravity"));
        Assert.Equal("IsGiftCollected0", PrefKeys.IsGiftCollected(0));
        Assert.Equal("TimeTrialEasy", PrefKeys.TimeTrial("Easy"));
        Assert.Equal("Sound", Constant.SoundVolume);
    }

    [Fact]
    public void Records_RiseOnlyWhenStrictlyLarger()
    {
        using var host = TestHost.Create();
        PrefKeys.RaiseRecord(PrefKeys.SingleDrift, 10f);
        // A record keeps the larger value, so 5 after 10 leaves 10, while the statistic below adds
        // up to 15.
        PrefKeys.RaiseRecord(PrefKeys.SingleDrift, 5f);
        PrefKeys.AddStatistic(PrefKeys.TotalDrift, 10f);
        PrefKeys.AddStatistic(PrefKeys.TotalDrift, 5f);
        Assert.Equal(10f, PlayerPrefs.GetFloat(PrefKeys.SingleDrift));
        Assert.Equal(15f, PlayerPrefs.GetFloat(PrefKeys.TotalDrift));
    }
}
