using Stuntfield.Engine;
using Stuntfield.Engine.UI;
namespace Stuntfield.Shell;

/// <summary>Runs its operations the moment the pointer goes down on its object (a drag area's press).</summary>
public sealed class PointerPress : Behaviour, IPointerDownHandler
{
    public EngineEvent onPress = new();

    public void OnPointerDown(PointerEventData eventData) => onPress.Invoke();
}
