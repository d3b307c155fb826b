using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>Runs its operations the moment the pointer goes down on its object (a drag area's press).</summary>
public sealed class PointerPress : Behaviour, IPointerDownHandler
{
    public EngineEvent onPress = new();

    public void OnPointerDown(PointerEventData eventData) => onPress.Invoke();
}

/// <summary>Hides the rate prompt the moment it is shown while the game has no rate link to offer.</summary>
public sealed class RatePromptGate : Behaviour
{
    protected override void OnEnable()
    {
        if (PlayerPrefs.GetString(PrefKeys.RateURL, "").Length == 0) gameObject.SetActive(false);
    }
}
