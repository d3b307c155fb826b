using System.Collections;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Kivra;
using Stuntfield.Services.Ads;
using Stuntfield.Services.Analytics;

namespace Stuntfield.Services.CrossPromo;

/// <summary>A promotion card: shows one cached promotion of the maker's other apps and opens its store page.</summary>
/// <remarks>Each promotion a card takes leaves the library's cache, so cards on different screens show different apps.</remarks>
public sealed class SetNativeAd : Behaviour
{
    /// <summary>One instruction for every wait, so a poll that runs each frame makes no garbage.</summary>
    static readonly WaitForEndOfFrame EndOfFrame = new();

    public Kivra_Ads? kivra_Ads;
    /// <summary>The screen the card sits on, as the attribution service reports it.</summary>
    public string screenName = "";
    public GameObject? adHolder;
    public Image? productIcon;
    public Text? productName;
    public string productLink = "";

    protected override void OnEnable()
    {
        var ads = AdsManager.instance;
        if (ads != null) kivra_Ads = ads.kivra_Ads;
        adHolder?.SetActive(false);
        if (kivra_Ads != null) StartCoroutine(Fill());
    }

    IEnumerator Fill()
    {
        while (true)
        {
            if (!gameObject.activeInHierarchy) yield break;
            var ad = kivra_Ads?.Kivra_Settings_instance?.GetIconGameAd();
            if (ad != null)
            {
                Show(ad);
                yield break;
            }
            yield return EndOfFrame;
        }
    }

    void Show(Ad_Details_Loaded ad)
    {
        if (productIcon != null && ad.texture != null) productIcon.sprite = PromotionArt.Sprite(ad.texture);
        if (productName != null) productName.text = ad.label;
        productLink = ad.appURL ?? "";
        adHolder?.SetActive(true);
        // A failed report ends the step, as a failing analytics service always has.
        if (!LevelReports.CallFirebase(PromotionReports.Native, PromotionReports.ParameterName(ad.label), PromotionReports.Show)) return;
        PromotionReports.Impression(GameId.ID(productLink), screenName);
    }

    public void OpenLink()
    {
        PromotionReports.OpenStore(GameId.ID(productLink), screenName, onOpenStoreLinkGenerated);
        string shown = productName?.text ?? "";
        StopAllCoroutines();
        // The tapped promotion stays on the card until the cache has the next one.
        if (kivra_Ads != null) StartCoroutine(Fill());
        LevelReports.CallFirebase(PromotionReports.Native, PromotionReports.ParameterName(shown), PromotionReports.Click);
    }

    public void onOpenStoreLinkGenerated(string link) => OutsideLinks.Open(link);
}

/// <summary>The main menu's new-game button: the store page of the first promoted app.</summary>
public sealed class NewGame : Behaviour
{
    public const string ScreenName = "MainMenu";

    public void NewGameButton()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        var bridge = ads.kivra_Ads;
        PromotionReports.OpenStore(GameId.ID(bridge?.NewGameLink() ?? ""), ScreenName, onOpenStoreLinkGenerated);
    }

    public void onOpenStoreLinkGenerated(string link) => OutsideLinks.Open(link);
}

/// <summary>Turns a downloaded promotion picture into the card's sprite.</summary>
public static class PromotionArt
{
    public static UiTexture Sprite(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var rgba = new byte[w * h * 4];
        var px = texture.RawPixels;
        // Texture rows run bottom-up, sprite rows top-down.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = px[(h - 1 - y) * w + x];
                int o = (y * w + x) * 4;
                rgba[o] = c.r; rgba[o + 1] = c.g; rgba[o + 2] = c.b; rgba[o + 3] = c.a;
            }
        return new UiTexture(w, h, rgba) { name = texture.name };
    }
}
