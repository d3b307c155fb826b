using Stuntfield.Engine;
namespace Stuntfield.Shell;

/// <summary>Hides the rate prompt the moment it is shown while the game has no rate link to offer.</summary>
public sealed class RatePromptGate : Behaviour
{
    protected override void OnEnable()
    {
        if (PlayerPrefs.GetString(PrefKeys.RateURL, "").Length == 0) gameObject.SetActive(false);
    }
}
