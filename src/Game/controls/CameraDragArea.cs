using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Engine.UI;

namespace Stuntfield.Controls;

/// <summary>The open screen behind the driving controls: dragging it turns the orbit camera.</summary>
public sealed class CameraDragArea : Behaviour, IDragHandler, IEndDragHandler
{
    public bool pressed;
    public OrbitCamera? orbit;

    public void OnDrag(PointerEventData eventData)
    {
        pressed = true;
        orbit ??= FindObjectOfType<OrbitCamera>();
        orbit?.OnDrag(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData) => pressed = false;
}
