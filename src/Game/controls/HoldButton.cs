/*
 * Turns pointer presses into onDown and onUp calls, with the held flag ensuring that onUp only
 * follows a press.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Controls;

/// <summary>An on-screen pedal or key: one action on press, another on release.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? onDown, onUp;
    public bool held;
    public Image? face;
    public Color normal = new(1f, 1f, 1f, 0.55f), pressed = new(1f, 1f, 1f, 0.9f);

    public void OnPointerDown(PointerEventData eventData) { held = true; Tint(); onDown?.Invoke(); }
    public void OnPointerUp(PointerEventData eventData) => Release();

    void Release()
    {
        // A pointer-up arriving after a disable finds held already false, so onUp is not run
        // twice.
        if (!held) return;
        held = false;
        Tint();
        onUp?.Invoke();
    }

    void Tint() { if (face != null) face.color = held ? pressed : normal; }

    /// <summary>
    /// Hiding a button mid-press would otherwise leave its action stuck on.
    /// </summary>
    protected override void OnDisable() => Release();
}
