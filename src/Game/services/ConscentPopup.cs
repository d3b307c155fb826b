using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Services;

/// <summary>The privacy pop-up of the first start: nothing else starts until the player accepts.</summary>
public sealed class ConscentPopup : Behaviour
{
    /// <summary>The boot scene's splash, disabled until consent is known.</summary>
    public Splash? camera_;
    /// <summary>The object carrying the remote-settings library and its bridge, hidden until consent is known.</summary>
    public GameObject? kivraManager;

    protected override void OnEnable() => InitPopup();

    public void InitPopup()
    {
        if (PlayerPrefs.GetInt(PrefKeys.ConsentPopUp, 0) <= 0) return;
        if (camera_ != null) camera_.enabled = true;
        kivraManager?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void ConscentAccept()
    {
        PlayerPrefs.SetInt(PrefKeys.ConsentPopUp, 1);
        InitPopup();
    }

    public void PrivacyPolicy() => LinkNotice.Open(Constant.m_PrivacyPolicy);
}
