using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Services.Ads;

/// <summary>Draws the advert the ad platform has on screen over the whole window, clearly marked as an advert, and
/// holds the game underneath: time stands still and the game's input is held until the advert closes.</summary>
public sealed class AdvertOverlay : Behaviour
{
    public GameObject? panel;
    public Text? kindText, countdownText, closeLabel;
    public Button? closeButton;

    bool holding;
    float heldTimeScale = 1f;
    int shownSecond = -1;
    bool shownClosable, shownEarned;

    protected override void Awake() => panel?.SetActive(false);

    protected override void Update()
    {
        var showing = SimulatedAdPlatform.Current.CurrentlyShowing;
        if (showing != null && !holding) Open(showing);
        else if (showing == null && holding) Close();
        if (showing != null) Refresh(showing);
        if (panel != null && panel.activeSelf != holding) panel.SetActive(holding);
    }

    protected override void OnDestroy()
    {
        if (holding) Close();
    }

    void Open(ShowingAd showing)
    {
        holding = true;
        heldTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        Input.Hold(this);
        shownSecond = -1;
        if (kindText != null) kindText.text = showing.Kind == AdKind.Rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT";
        panel?.SetActive(true);
    }

    void Close()
    {
        holding = false;
        Input.Release(this);
        // A scene change while the advert was up has already set its own time scale; only a held one is restored.
        if (Time.timeScale == 0f) Time.timeScale = heldTimeScale;
        panel?.SetActive(false);
    }

    void Refresh(ShowingAd showing)
    {
        int second = (int)MathF.Ceiling(showing.SecondsRemaining);
        if (second == shownSecond && showing.Closable == shownClosable && showing.RewardEarned == shownEarned) return;
        shownSecond = second;
        shownClosable = showing.Closable;
        shownEarned = showing.RewardEarned;
        string s = second.ToString(CultureInfo.InvariantCulture);
        if (countdownText != null)
            countdownText.text = showing.Kind == AdKind.Rewarded
                ? showing.RewardEarned ? "Reward earned!" : "Reward in " + s
                : showing.Closable ? "" : "You can close this in " + s;
        if (closeButton != null) closeButton.interactable = showing.Closable;
        if (closeLabel != null)
            closeLabel.text = showing.Kind == AdKind.Rewarded && !showing.RewardEarned ? "SKIP (NO REWARD)" : "CLOSE";
    }

    /// <summary>The close control: the platform decides whether the advert may close yet.</summary>
    public void CloseAdvert() => SimulatedAdPlatform.Current.Close();
}
