using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Achievements;

/// <summary>The achievements play script CI runs in a window, run headless through the real scenes, at a fast
/// and at the slowest frame time.</summary>
public class AchievementsScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "Achievements", "scripts", "achievements-page.txt");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(TimeState.MaxFrameTime)]
    public void TheScript_CollectsTwoSkipsOne_RisesToTheNextSet_AndTakesTheBonus(float frame)
    {
        using var game = new HeadlessGame("0", startFrames: 0);
        var output = new StringWriter();
        int exit = new ScriptRunner(game.Host, game.Input, () => frame, output).RunFile(Script);
        Assert.True(exit == 0, output.ToString());
        game.Host.Use();
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.TierNo, 0));
        // Two tasks of the first set, three of the second: 2000 + 2000 + 3500 + 3000 + 2500.
        Assert.Equal(13000, PlayerPrefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal(8, PlayerPrefs.GetInt(PrefKeys.Gems, 0));
    }
}
