namespace Stuntfield.Shell;

/// <summary>The pending reward of a rewarded video.</summary>
public enum RewardType { None = 0, Revive = 1, SkipCheckpoint = 2, Reward2x = 3, CoinReward = 4, GemReward = 5 }
