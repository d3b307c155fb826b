using Stuntfield.Engine;
using Stuntfield.Hud;
using Stuntfield.Shell;

namespace Stuntfield.Services.Ads;

/// <summary>Remembers what a rewarded video was promised for and pays it when the video closes earned.</summary>
public sealed class AdRewardManager : Behaviour
{
    public static AdRewardManager? RM
    {
        get => Runtime.Current.GetService<Holder>()?.value;
        private set => Runtime.Current.SetService(new Holder { value = value });
    }
    sealed class Holder { public AdRewardManager? value; }

    /// <summary>Memory only: overwritten by each request, left as it was after a grant.</summary>
    public RewardType rewardType = RewardType.None;

    protected override void Awake()
    {
        if (RM == null) RM = this;
    }

    protected override void OnDestroy()
    {
        if (RM == this) RM = null;
    }

    /// <summary>Called by the mediation controller when a rewarded video has closed.</summary>
    public void RewardMananger(bool Rewardstate)
    {
        if (Rewardstate) Rewared();
        else rewardType = RewardType.None;
    }

    public void Rewared()
    {
        switch (rewardType)
        {
            case RewardType.Reward2x: CanvasManager_.instance?.RewardPlayer(); break;
            case RewardType.CoinReward:
            case RewardType.GemReward: MainMenu.instance?.RewardPlayer(); break;
        }
    }

    public void FaildReward() => rewardType = RewardType.None;
}
