using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Services.Ads;

/// <summary>What a level asks of the advert facade: interstitials and rewarded videos with a pending reward.</summary>
public interface IAdvertFacade
{
    void ShowInterstitial();
    /// <summary>Records the pending reward and shows a rewarded video; the facade calls back
    /// <see cref="CanvasManager_.RewardPlayer"/> when the video reports its reward.</summary>
    void ShowRewarded(RewardType reward);
    RewardType PendingReward { get; }
}

public static class AdvertFacade
{
    /// <summary>The facade of the running game, or null when adverts are off.</summary>
    public static IAdvertFacade? instance
    {
        get => Runtime.Current.GetService<IAdvertFacade>();
        set => Runtime.Current.SetService(value);
    }
}
