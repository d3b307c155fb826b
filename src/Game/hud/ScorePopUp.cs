/*
 * Enabling the object resets its opacity and starts a coroutine that waits, plays the disable
 * animation, then deactivates the object.
 */
using System.Collections;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Hud;

/// <summary>Hides its pop-up panel a while after each showing, fading it out on the way.</summary>
public sealed class ScorePopUp : Behaviour
{
    public const string DisableState = "ScorePopUp Disable";
    /// <summary>
    /// Waited one after the other: 2 + 1.5 = 3.5 seconds from enabling to hiding.
    /// </summary>
    public const float ShowTime = 2f, FadeTime = 1.5f;

    public Animator? anim_;
    Coroutine? running;

    protected override void OnEnable()
    {
        anim_ ??= GetComponent<Animator>();
        if (GetComponent<CanvasGroup>() is { } g) g.alpha = 1f;
        // A countdown left from an earlier showing would hide this one early.
        if (running != null) StopCoroutine(running);
        running = StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowTime);
        anim_?.Play(DisableState);
        yield return new WaitForSeconds(FadeTime);
        // Cleared before deactivating, so the next OnEnable has no finished coroutine to stop.
        running = null;
        gameObject.SetActive(false);
    }
}
