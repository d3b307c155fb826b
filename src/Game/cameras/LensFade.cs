using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;

namespace Stuntfield.Cameras;

/// <summary>On the level camera: fades out the loose things that come up against the lens (a barrel the car knocked
/// onto the road, a brick, a rival's car), which would otherwise fill the bottom of the picture while the camera
/// passes over them. The clearance casts keep the car itself in sight, but a prop lying below the line to the car
/// never crosses it.</summary>
/// <remarks>Only bodies are faded, never the static road, rails or scenery, and nothing larger than
/// <see cref="LargestFaded"/>. A faded renderer draws its own see-through copies of its materials and gets its
/// own materials back once the lens has moved on.</remarks>
public sealed class LensFade : Behaviour
{
    /// <summary>Nearer than this to the lens (metres, to the thing's box) a loose thing is not drawn at all; from
    /// there it comes back over the distance to <see cref="ClearBeyond"/>.</summary>
    public const float HiddenWithin = 2f, ClearBeyond = 3.2f;
    /// <summary>Things wider than this (metres) are never faded: a moving wall or a ramp stays solid. The same size
    /// the camera's clearance looks through, so what it passes is what fades.</summary>
    public const float LargestFaded = CameraClearance.LargestLoose;
    /// <summary>Below this share of its colour a faded thing is not drawn at all.</summary>
    const float Invisible = 0.04f;

    sealed class Faded
    {
        public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
        public Material?[][] own = Array.Empty<Material?[]>();
        public Material?[][] seeThrough = Array.Empty<Material?[]>();
        public bool[] hiddenByUs = Array.Empty<bool>();
        public float alpha = 1f;
        public int frame;
    }

    readonly List<Collider> near = new();
    readonly Dictionary<Rigidbody, Faded> faded = new();
    readonly Dictionary<Rigidbody, MeshRenderer[]> renderersOf = new();
    readonly List<Rigidbody> done = new();
    int frame;
    OrbitCamera? orbit;
    SmoothFollow? follow;

    protected override void Start()
    {
        orbit = GetComponent<OrbitCamera>();
        follow = GetComponent<SmoothFollow>();
    }

    /// <summary>How much of a loose thing's colour is drawn this frame: 1 for one the lens is clear of.</summary>
    public float AlphaOf(Rigidbody body) => faded.TryGetValue(body, out var f) ? f.alpha : 1f;

    protected override void LateUpdate()
    {
        frame++;
        var lens = transform.position;
        var followed = Followed();
        Physics.OverlapSphereNonAlloc(lens, ClearBeyond, near, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (var c in near)
        {
            var body = c.attachedRigidbody;
            if (body == null || body == followed || body.IsDestroyed) continue;
            if (faded.TryGetValue(body, out var seen) && seen.frame == frame) continue;
            var renderers = RenderersOf(body);
            if (renderers.Length == 0 || !Box(renderers, out var box) || MaxSide(box) > LargestFaded) continue;
            float d = Vector3.Distance(lens, Vector3.Clamp(lens, box.min, box.max));
            float alpha = Mathf.InverseLerp(HiddenWithin, ClearBeyond, d);
            alpha = alpha * alpha * (3f - 2f * alpha);
            if (alpha >= 1f) continue;
            Fade(body, renderers, alpha);
        }
        done.Clear();
        foreach (var (body, f) in faded)
            if (f.frame != frame) done.Add(body);
        foreach (var body in done) Restore(body);
    }

    protected override void OnDisable()
    {
        done.Clear();
        done.AddRange(faded.Keys);
        foreach (var body in done) Restore(body);
        renderersOf.Clear();
    }

    /// <summary>The body of the car the view follows, which never fades.</summary>
    Rigidbody? Followed()
    {
        if (orbit is { enabled: true, target: { } t }) return t.GetComponentInParent<Rigidbody>();
        if (follow is { enabled: true, target: { } p }) return p.GetComponentInParent<Rigidbody>();
        return GameObject.FindWithTag("Car")?.GetComponent<Rigidbody>();
    }

    MeshRenderer[] RenderersOf(Rigidbody body)
    {
        if (renderersOf.TryGetValue(body, out var r)) return r;
        // Bodies come and go (crates that remove themselves): the ones gone are forgotten now and then.
        if (renderersOf.Count >= ForgetGoneAt)
        {
            done.Clear();
            foreach (var key in renderersOf.Keys) if (key.IsDestroyed) done.Add(key);
            foreach (var key in done) renderersOf.Remove(key);
        }
        return renderersOf[body] = body.GetComponentsInChildren<MeshRenderer>(true);
    }

    const int ForgetGoneAt = 256;

    static bool Box(MeshRenderer[] renderers, out Bounds box)
    {
        box = default;
        bool any = false;
        foreach (var r in renderers)
        {
            if (r == null || r.IsDestroyed || !r.gameObject.activeInHierarchy || r.isPartOfStaticBatch) continue;
            var b = r.bounds;
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        return any;
    }

    static float MaxSide(Bounds b) => MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));

    void Fade(Rigidbody body, MeshRenderer[] renderers, float alpha)
    {
        if (!faded.TryGetValue(body, out var f))
        {
            f = new Faded
            {
                renderers = renderers,
                own = new Material?[renderers.Length][],
                seeThrough = new Material?[renderers.Length][],
                hiddenByUs = new bool[renderers.Length],
            };
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                if (r == null || r.IsDestroyed) { f.own[i] = f.seeThrough[i] = Array.Empty<Material?>(); continue; }
                f.own[i] = r.sharedMaterials;
                f.seeThrough[i] = Array.ConvertAll(f.own[i], m => m == null ? null : new Material(m) { name = m.name + " (Faded)" });
                r.sharedMaterials = f.seeThrough[i];
            }
            faded[body] = f;
        }
        f.frame = frame;
        f.alpha = alpha;
        for (int i = 0; i < f.renderers.Length; i++)
        {
            var r = f.renderers[i];
            if (r == null || r.IsDestroyed) continue;
            for (int k = 0; k < f.seeThrough[i].Length; k++)
                if (f.seeThrough[i][k] is { } m && f.own[i][k] is { } o) m.color = o.color.WithAlpha(o.color.a * alpha);
            bool hide = alpha < Invisible;
            if (hide && r.enabled) { r.enabled = false; f.hiddenByUs[i] = true; }
            else if (!hide && f.hiddenByUs[i]) { r.enabled = true; f.hiddenByUs[i] = false; }
        }
    }

    void Restore(Rigidbody body)
    {
        if (!faded.Remove(body, out var f)) return;
        for (int i = 0; i < f.renderers.Length; i++)
        {
            var r = f.renderers[i];
            if (r == null || r.IsDestroyed) continue;
            r.sharedMaterials = f.own[i];
            if (f.hiddenByUs[i]) r.enabled = true;
        }
        if (body.IsDestroyed) renderersOf.Remove(body);
    }
}
