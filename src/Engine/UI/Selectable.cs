namespace Stuntfield.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
public enum Transition { None, ColorTint }

/// <summary>The tints of a control's states.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds (unscaled) a change of state takes to blend in.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    } * colorMultiplier;
}

/// <summary>Base of the controls: interactable flag, hover/press/disabled tint of a target graphic and a small
/// press punch of its scale.</summary>
/// <remarks>Feedback runs on unscaled time so menus respond while the game is paused.</remarks>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    /// <summary>Scale of the control while held down; 1 for no punch.</summary>
    public float pressedScale = 0.93f;
    /// <summary>Size of the control while the keyboard's focus mark is on it: the mark the player can see.</summary>
    public float focusScale = 1.08f;
    /// <summary>False keeps the control out of the keyboard's focus ring (a control the driving keys already serve).</summary>
    public bool keyboardFocusable = true;
    /// <summary>Takes the focus mark at the first forward step while nothing is marked: the main control of a card
    /// that leaves the controls around it in reach.</summary>
    public bool keyboardFirst;

    bool pointerInside, pointerDown;
    bool started;
    /// <summary>Set while the keyboard's focus mark is on this control: it shows as under the pointer.</summary>
    internal bool keyboardFocused;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Interactable by itself and by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.At(gameObject).interactable;

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside || keyboardFocused ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => started = false;

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = keyboardFocused = false;
        if (EngineObject.Alive(targetGraphic) && transition == Transition.ColorTint) targetGraphic!.tint = colors.For(SelectionState.Normal);
        if (!gameObject.IsDestroyed) rectTransform.feedbackScale = 1f;
    }

    protected internal override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (transition == Transition.ColorTint && EngineObject.Alive(targetGraphic))
        {
            var want = colors.For(currentSelectionState);
            // The first frame shows the state at once; later changes blend over the fade duration.
            float k = !started || colors.fadeDuration <= 0f ? 1f : Math.Clamp(dt / colors.fadeDuration, 0f, 1f);
            targetGraphic!.tint = Color.LerpUnclamped(targetGraphic.tint, want, k);
        }
        var rt = rectTransform;
        float target = pointerDown && pointerInside && IsInteractable() ? pressedScale : keyboardFocused ? focusScale : 1f;
        rt.feedbackScale += (target - rt.feedbackScale) * Math.Clamp(dt * 25f, 0f, 1f);
        started = true;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) pointerDown = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;
}

/// <summary>A push button: <see cref="onClick"/> runs when a press and release both land on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, as the player would (nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOnValue;
    public EngineEvent<bool> onValueChanged = new();
    public Graphic? graphic;
    public ToggleGroup? group;

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) { UpdateGraphic(); return; }
        isOnValue = value;
        UpdateGraphic();
        if (value && group != null) group.NotifyToggleOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void Start() => UpdateGraphic();

    void UpdateGraphic()
    {
        if (EngineObject.Alive(graphic)) graphic!.enabled = isOnValue;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (isOnValue && group != null && !group.allowSwitchOff) return;
        isOn = !isOnValue;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    public void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); t.group = this; }
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    internal void NotifyToggleOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }
}
