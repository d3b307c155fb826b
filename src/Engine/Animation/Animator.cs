using System.Numerics;
using Stuntfield.Engine.UI;

namespace Stuntfield.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What a track animates on its target object.</summary>
public enum AnimProperty
{
    /// <summary>The CanvasGroup's alpha, or else the alpha of every graphic on the object.</summary>
    Alpha,
    AnchoredPosition,
    /// <summary>Local position; on a UI object its anchored position.</summary>
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
    /// <summary>The colour of every graphic on the object.</summary>
    Color,
}

/// <summary>One property of one object moving from a value to another over part of a state.</summary>
public sealed class AnimTrack
{
    /// <summary>Child path from the animator's object ("" for the object itself, "Panel/Title" for deeper).</summary>
    public string path = "";
    public AnimProperty property;
    public Vector4 from, to;
    public float start, duration;
    public Ease ease = Ease.Linear;
    public float end => start + duration;

    public Vector4 Sample(float t)
    {
        float k = duration <= 0f ? (t >= start ? 1f : 0f) : Easing.Apply(ease, (t - start) / duration);
        return Vector4.Lerp(from, to, k);
    }
}

/// <summary>A call at a moment of a state: "Operation", or "Component Operation" to address one component.</summary>
public sealed class AnimEvent
{
    public float time;
    public string function = "";
    public string? component;
    public object? argument;
}

/// <summary>A named animation: tracks, events, length, looping and the state that follows it.</summary>
public sealed class AnimState
{
    public string name { get; }
    public readonly List<AnimTrack> tracks = new();
    public readonly List<AnimEvent> events = new();
    public bool loop;
    /// <summary>Played when this state ends (not looping).</summary>
    public string? next;
    float? lengthValue;

    public AnimState(string name) => this.name = name;

    /// <summary>Seconds: as set, or else the end of the last track or event.</summary>
    public float length
    {
        get
        {
            if (lengthValue is float l) return l;
            float m = 0f;
            foreach (var t in tracks) m = Math.Max(m, t.end);
            foreach (var e in events) m = Math.Max(m, e.time);
            return m;
        }
        set => lengthValue = Math.Max(0f, value);
    }

    public AnimState Track(string path, AnimProperty property, Vector4 from, Vector4 to, float duration, float start = 0f, Ease ease = Ease.OutQuad)
    {
        tracks.Add(new AnimTrack { path = path, property = property, from = from, to = to, duration = Math.Max(0f, duration), start = Math.Max(0f, start), ease = ease });
        return this;
    }
    public AnimState Fade(string path, float from, float to, float duration, float start = 0f, Ease ease = Ease.Linear) =>
        Track(path, AnimProperty.Alpha, new Vector4(from), new Vector4(to), duration, start, ease);
    public AnimState Move(string path, Vector2 from, Vector2 to, float duration, float start = 0f, Ease ease = Ease.OutQuad) =>
        Track(path, AnimProperty.AnchoredPosition, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration, start, ease);
    public AnimState MoveLocal(string path, Vector3 from, Vector3 to, float duration, float start = 0f, Ease ease = Ease.OutQuad) =>
        Track(path, AnimProperty.LocalPosition, new Vector4(from, 0), new Vector4(to, 0), duration, start, ease);
    public AnimState Scale(string path, Vector3 from, Vector3 to, float duration, float start = 0f, Ease ease = Ease.OutBack) =>
        Track(path, AnimProperty.LocalScale, new Vector4(from, 0), new Vector4(to, 0), duration, start, ease);
    public AnimState Scale(string path, float from, float to, float duration, float start = 0f, Ease ease = Ease.OutBack) =>
        Scale(path, new Vector3(from), new Vector3(to), duration, start, ease);
    public AnimState Rotate(string path, Vector3 fromEuler, Vector3 toEuler, float duration, float start = 0f, Ease ease = Ease.Linear) =>
        Track(path, AnimProperty.LocalEulerAngles, new Vector4(fromEuler, 0), new Vector4(toEuler, 0), duration, start, ease);
    public AnimState Tint(string path, Color from, Color to, float duration, float start = 0f, Ease ease = Ease.Linear) =>
        Track(path, AnimProperty.Color, from, to, duration, start, ease);

    /// <summary>Calls an operation at <paramref name="time"/>: "Operation" on every behaviour of the animator's
    /// object, or "Component Operation" on the component of that type name.</summary>
    public AnimState Event(float time, string call, object? argument = null)
    {
        var parts = call.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var e = parts.Length == 2
            ? new AnimEvent { time = Math.Max(0f, time), component = parts[0], function = parts[1], argument = argument }
            : new AnimEvent { time = Math.Max(0f, time), function = parts.Length == 1 ? parts[0] : "", argument = argument };
        events.Add(e);
        return this;
    }
    public AnimState Then(string stateName) { next = stateName; return this; }
    public AnimState Looping(bool value = true) { loop = value; return this; }
}

/// <summary>Plays named states built from tweens; integer parameters switch states; events call operations.</summary>
/// <remarks>Runs on game time (a time scale of 0 holds it) unless <see cref="updateMode"/> is UnscaledTime, as
/// menus that must move while the game is paused use.</remarks>
public class Animator : Behaviour
{
    readonly record struct Rule(string parameter, int value, string state);

    Dictionary<string, AnimState> states = new(StringComparer.Ordinal);
    List<Rule> rules = new();
    Dictionary<string, int> integers = new(StringComparer.Ordinal);
    AnimState? current;
    float stateTime, firedUpTo;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;
    /// <summary>Played when the animator is enabled.</summary>
    public string? defaultState;

    public string? currentStateName => current?.name;
    public float stateTimeSeconds => stateTime;
    /// <summary>Progress through the current state, 0..1 (beyond 1 for loops that wrapped is not reported).</summary>
    public float normalizedTime => current == null || current.length <= 0f ? 1f : Math.Clamp(stateTime / current.length, 0f, 1f);
    public bool isPlaying => current != null && (current.loop || stateTime < current.length);
    public bool IsInState(string name) => current?.name == name;
    public IEnumerable<string> StateNames => states.Keys;

    protected internal override void OnCloned()
    {
        states = new Dictionary<string, AnimState>(states, StringComparer.Ordinal);
        rules = new List<Rule>(rules);
        integers = new Dictionary<string, int>(integers, StringComparer.Ordinal);
        current = null;
    }

    /// <summary>Adds (or replaces) a state and returns it for its tracks and events.</summary>
    public AnimState AddState(string name, bool loop = false)
    {
        var s = new AnimState(name) { loop = loop };
        states[name] = s;
        return s;
    }
    public AnimState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>When <paramref name="parameter"/> is set to <paramref name="value"/>, play <paramref name="state"/>.</summary>
    public void AddTransition(string parameter, int value, string state) => rules.Add(new Rule(parameter, value, state));

    public void SetInteger(string name, int value)
    {
        integers[name] = value;
        foreach (var r in rules)
            if (r.parameter == name && r.value == value && current?.name != r.state) { Play(r.state); break; }
    }
    public int GetInteger(string name) => integers.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => SetInteger(name, value ? 1 : 0);
    public bool GetBool(string name) => GetInteger(name) != 0;
    public void SetTrigger(string name) => SetInteger(name, GetInteger(name) + 1);

    /// <summary>Starts a state from its beginning (or at a normalized time); its first pose shows at once.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        if (!states.TryGetValue(stateName, out var s))
        {
            Debug.LogWarning($"Animator on '{gameObject.name}' has no state '{stateName}'");
            return;
        }
        current = s;
        stateTime = Math.Clamp(normalizedStart, 0f, 1f) * s.length;
        firedUpTo = stateTime > 0f ? stateTime : -1f;
        Apply(s, stateTime);
    }

    public void Stop() => current = null;

    protected internal override void OnEnable()
    {
        if (defaultState != null) Play(defaultState);
    }

    protected internal override void Update()
    {
        if (current == null) return;
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0f) return;
        Advance(dt);
    }

    void Advance(float dt)
    {
        var s = current!;
        float len = s.length;
        stateTime += dt;
        if (s.loop && len > 0f)
        {
            // Each pass over the end fires the rest of this cycle's events and starts the next cycle.
            int guard = 0;
            while (stateTime >= len && guard++ < 100)
            {
                Fire(s, len);
                if (current != s) return;
                stateTime -= len;
                firedUpTo = -1f;
            }
            Fire(s, stateTime);
            if (current == s) Apply(s, stateTime);
            return;
        }
        if (stateTime >= len)
        {
            stateTime = len;
            Apply(s, len);
            Fire(s, len);
            if (current == s && s.next != null) Play(s.next);
            return;
        }
        Apply(s, stateTime);
        Fire(s, stateTime);
    }

    void Fire(AnimState s, float upTo)
    {
        if (upTo <= firedUpTo) return;
        float from = firedUpTo;
        firedUpTo = upTo;
        foreach (var e in s.events.ToArray())
        {
            if (e.time <= from || e.time > upTo) continue;
            Call(e);
            if (current != s || !isActiveAndEnabled) return;
        }
    }

    void Call(AnimEvent e)
    {
        if (e.function.Length == 0) return;
        if (e.component == null) { gameObject.SendMessage(e.function, e.argument); return; }
        foreach (var c in gameObject.GetComponentsInChildren<Behaviour>(true))
            if (c.GetType().Name == e.component)
            {
                if (!Messages.TryCall(c, e.function, e.argument, "Animation event"))
                    Debug.LogWarning($"Animation event: {e.component} has no operation {e.function}");
                return;
            }
        Debug.LogWarning($"Animation event: no {e.component} under '{gameObject.name}' for {e.function}");
    }

    void Apply(AnimState s, float t)
    {
        foreach (var track in s.tracks)
        {
            var target = track.path.Length == 0 ? transform : transform.Find(track.path);
            if (target == null) continue;
            ApplyTrack(target.gameObject, track.property, track.Sample(t));
        }
    }

    internal static void ApplyTrack(GameObject go, AnimProperty property, Vector4 v)
    {
        switch (property)
        {
            case AnimProperty.Alpha:
                var group = go.GetComponent<CanvasGroup>();
                if (group != null) group.alpha = v.X;
                else foreach (var g in go.GetComponents<Graphic>()) g.color = g.color.WithAlpha(v.X);
                break;
            case AnimProperty.AnchoredPosition:
                RectTransform.Of(go).anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case AnimProperty.LocalPosition:
                if (go.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(v.X, v.Y);
                else go.transform.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimProperty.LocalScale: go.transform.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimProperty.LocalEulerAngles: go.transform.localEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case AnimProperty.Color:
                foreach (var g in go.GetComponents<Graphic>()) g.color = v;
                break;
        }
    }
}
