using System.Collections;
using System.Numerics;
using Stuntfield.Engine.UI;

namespace Stuntfield.Engine;

/// <summary>One-off tweens from code, run as coroutines of an owner behaviour (they stop with it).</summary>
/// <remarks>Game-time tweens hold while the time scale is 0; pass unscaled for menus.</remarks>
public static class Tween
{
    /// <summary>Calls <paramref name="apply"/> with the eased progress 0..1 every frame for <paramref name="duration"/>
    /// seconds, ending with exactly 1, then calls <paramref name="done"/>.</summary>
    public static Coroutine To(Behaviour owner, float duration, Action<float> apply, Ease ease = Ease.OutQuad, bool unscaled = false, Action? done = null) =>
        owner.StartCoroutine(Run(duration, apply, ease, unscaled, done));

    static IEnumerator Run(float duration, Action<float> apply, Ease ease, bool unscaled, Action? done)
    {
        float t = 0f;
        apply(Easing.Apply(ease, 0f));
        while (t < duration)
        {
            yield return null;
            t += unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            apply(Easing.Apply(ease, duration <= 0f ? 1f : t / duration));
        }
        if (duration <= 0f) apply(1f);
        done?.Invoke();
    }

    public static Coroutine Fade(CanvasGroup group, float to, float duration, Ease ease = Ease.Linear, bool unscaled = false, Action? done = null)
    {
        float from = group.alpha;
        return To(group, duration, k => group.alpha = from + (to - from) * k, ease, unscaled, done);
    }

    public static Coroutine Move(Behaviour owner, RectTransform rect, Vector2 to, float duration, Ease ease = Ease.OutCubic, bool unscaled = false, Action? done = null)
    {
        var from = rect.anchoredPosition;
        return To(owner, duration, k => rect.anchoredPosition = Vector2.Lerp(from, to, k), ease, unscaled, done);
    }

    public static Coroutine Scale(Behaviour owner, Transform target, Vector3 to, float duration, Ease ease = Ease.OutBack, bool unscaled = false, Action? done = null)
    {
        var from = target.localScale;
        return To(owner, duration, k => target.localScale = Vector3.Lerp(from, to, k), ease, unscaled, done);
    }

    public static Coroutine Tint(Graphic graphic, Color to, float duration, Ease ease = Ease.Linear, bool unscaled = false, Action? done = null)
    {
        var from = graphic.color;
        return To(graphic, duration, k => graphic.color = Color.LerpUnclamped(from, to, k), ease, unscaled, done);
    }
}
