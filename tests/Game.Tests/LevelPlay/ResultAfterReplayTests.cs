using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;

namespace Game.Tests.LevelPlay;

/// <summary>A result pop-up that a replay of the run hides and gives back: its reward and its report went out
/// when it first opened, and coming back from the replay sends neither again.</summary>
public class ResultAfterReplayTests
{
    [Theory]
    [InlineData(true, "Replay", false)]
    [InlineData(true, "Replay", true)]
    [InlineData(false, "Replay", false)]
    [InlineData(false, "Why Failed", true)]
    public void BackFromAReplay_TheResultPaysAndReportsNothingMore(bool won, string opener, bool leaveWithBackKey)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        // A few seconds of driving, so there is a run to replay.
        run.Hold(Key.W, 3f);
        if (won) run.Manager.LevelComplete();
        else run.Manager.LevelFailed();
        run.game.RunSeconds(2f);
        int coins = run.Coins;
        Assert.Equal(won ? LevelComplete.Reward : 0, coins);
        var reports = run.analytics.Lines.ToList();

        for (int round = 0; round < 2; round++)
        {
            run.Click(opener);
            Assert.True(EngineObject.FindObjectOfType<Stuntfield.Replay.ReplayScreen>(true)!.IsOpen);
            run.game.RunSeconds(1f);
            if (leaveWithBackKey) run.game.Back();
            else run.Click("Close Replay");
            run.game.RunSeconds(1f);
            Assert.True(run.Shown(won ? "Level Complete" : "Level Failed"), string.Join(" | ", run.game.Texts()) + " replay " + EngineObject.FindObjectOfType<Stuntfield.Replay.ReplayScreen>(true)!.IsOpen);
        }

        Assert.Equal(coins, run.Coins);
        Assert.Equal(reports, run.analytics.Lines);
        if (won) Assert.Contains(LevelComplete.Reward.ToString(), run.game.Texts());
    }
}
