namespace Stuntfield.Services.Ads;

/// <summary>The reward promised for the rewarded video about to be shown or on screen.</summary>
public enum RewardType { None = 0, Revive = 1, SkipCheckpoint = 2, Reward2x = 3, CoinReward = 4, GemReward = 5 }

/// <summary>What the rewarded videos and the rate bonus pay, in one table.</summary>
public static class AdRewards
{
    public const int VideoCoins = 5000;
    public const int VideoGems = 1;
    public const int RateBonusCoins = 5000;
    public const float RateBonusEarnings = 5000f;
    /// <summary>Showings of the rate pop-up from which the bonus rate button is offered, and from which it pays.</summary>
    public const int RateBonusShownFrom = 3, RateBonusPaidFrom = 4;
}
