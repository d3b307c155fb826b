using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>A short card telling the player that a link could not be opened, with the address to type in
/// themselves: without a desktop opener a pressed link would otherwise do nothing visible.</summary>
public sealed class LinkNotice : Behaviour
{
    public const string Prefix = "Could not open the link: ";
    public const float ShowSeconds = 5f;

    public GameObject? card;
    public Text? message;
    float shownFor;

    public bool Showing => card != null && card.activeSelf;

    public const string Unavailable = "This link is not available.";

    public static string MessageFor(string url) => string.IsNullOrWhiteSpace(url) ? Unavailable : Prefix + url;

    /// <summary>Opens the link; when the opener refuses or fails, the scene's notice shows the address.</summary>
    public static bool Open(string url)
    {
        if (Application.OpenURL(url)) return true;
        EngineObject.FindObjectOfType<LinkNotice>()?.Show(url);
        return false;
    }

    public void Show(string url)
    {
        if (message != null) message.text = MessageFor(url);
        shownFor = 0f;
        card?.SetActive(true);
    }

    public void Hide() => card?.SetActive(false);

    protected override void Update()
    {
        if (!Showing) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= ShowSeconds) Hide();
    }
}
