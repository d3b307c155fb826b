using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Services.Ads;

/// <summary>Keeps a watch-video control usable only while a rewarded video is ready, checked every half second.</summary>
public sealed class VideoAdsButton : Behaviour
{
    public const float PollSeconds = 0.5f;
    public const float WaitingAlpha = 0.5f;

    public const string NoVideo = "NO VIDEO AVAILABLE";

    public Button? adsButton;
    public CanvasGroup? adsGroup;
    /// <summary>The control's label: it says "NO VIDEO AVAILABLE" while no video is ready (offline, say), so a
    /// control that takes no press says why; its own words come back with the video.</summary>
    public Text? label;
    string? ownWords;
    /// <summary>True: drive the group's opacity and interactable flag; false: the button's interactable flag.</summary>
    public bool isGroup;

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(CheckVideo), PollSeconds, PollSeconds);
        Say(AdsManager.instance?.HasRewardedVideo() ?? false);
    }

    void Say(bool ready)
    {
        if (label == null) return;
        ownWords ??= label.text;
        label.text = ready ? ownWords : NoVideo;
    }
    protected override void OnDisable() => CancelInvoke(nameof(CheckVideo));

    public void CheckVideo()
    {
        var ads = AdsManager.instance;
        if (ads == null) { Say(false); return; }
        bool ready = ads.HasRewardedVideo();
        Say(ready);
        if (isGroup)
        {
            if (adsGroup == null) return;
            adsGroup.alpha = ready ? 1f : WaitingAlpha;
            adsGroup.interactable = ready;
        }
        else if (adsButton != null) adsButton.interactable = ready;
    }
}
