using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Stuntfield.Controls;

/// <summary>Puts the on-screen driving controls away while a keyboard or a gamepad drives, and brings them back at
/// the first touch or click that is not on a menu button (see <see cref="ActiveDevice"/>), unless the player chose
/// to always see them.</summary>
/// <remarks>The six large translucent buttons cover a good part of the window; a software rasteriser blends every one
/// of their pixels each frame for a player who never touches them. They fade out (their group's alpha at 0 draws
/// nothing) but stay active, so the schemes, the wheel's keyboard turning and the result pop-ups that hide the
/// controls work as before; while hidden they let clicks through, so a click only brings them back.</remarks>
public sealed class TouchLayoutAutoHide : Behaviour
{
    /// <summary>Seconds the controls take to fade out once a key or the pad drives.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The three scheme layouts, each with the group that fades it.</summary>
    public CanvasGroup[] layouts = Array.Empty<CanvasGroup>();
    public bool hidden;
    /// <summary>The layouts' opacity now: 1 shown, falling to 0 as they fade out.</summary>
    public float alpha = 1f;

    protected override void Update()
    {
        if (ActiveDevice.Current == ControlDevice.Touch) hidden = false;
        else if (!hidden && ActiveDevice.DrivePressedThisFrame)
            // Read at the moment it decides, so a change made in the pause panel's settings holds at once.
            hidden = PlayerPrefs.GetInt(PrefKeys.AlwaysShowTouchControls, 0) != 1;
        alpha = hidden ? Math.Max(0f, alpha - Time.unscaledDeltaTime / FadeSeconds) : 1f;
        ApplyToLayouts();
    }

    /// <summary>Shows or hides the layouts at once, without the fade (the frame bench switches them).</summary>
    public void Show(bool shown)
    {
        hidden = !shown;
        alpha = shown ? 1f : 0f;
        ApplyToLayouts();
    }

    void ApplyToLayouts()
    {
        foreach (var g in layouts)
        {
            if (g == null) continue;
            g.alpha = alpha;
            g.blocksRaycasts = !hidden;
            g.interactable = !hidden;
        }
    }

}
