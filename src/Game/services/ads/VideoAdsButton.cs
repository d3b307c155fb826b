using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Services.Ads;

/// <summary>Keeps a watch-video control usable only while a rewarded video is ready, checked every half second.</summary>
public sealed class VideoAdsButton : Behaviour
{
    public const float PollSeconds = 0.5f;
    public const float WaitingAlpha = 0.5f;

    public Button? adsButton;
    public CanvasGroup? adsGroup;
    /// <summary>True: drive the group's opacity and interactable flag; false: the button's interactable flag.</summary>
    public bool isGroup;

    protected override void OnEnable() => InvokeRepeating(nameof(CheckVideo), PollSeconds, PollSeconds);
    protected override void OnDisable() => CancelInvoke(nameof(CheckVideo));

    public void CheckVideo()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        bool ready = ads.HasRewardedVideo();
        if (isGroup)
        {
            if (adsGroup == null) return;
            adsGroup.alpha = ready ? 1f : WaitingAlpha;
            adsGroup.interactable = ready;
        }
        else if (adsButton != null) adsButton.interactable = ready;
    }
}
