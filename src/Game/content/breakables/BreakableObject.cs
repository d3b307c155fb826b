/*
 * Breaks a prop and cleans up what is left. A car hit runs HitByCar, which reports to the course
 * tracker through TriggerData and then calls triggerBreak; a mouse click enters at triggerBreak
 * and so scores nothing. triggerBreak strips the intact model, collider and body, then breakObject
 * spawns the fragments and starts three timed coroutines on this component. The prop therefore has
 * to outlive its model until RemoveLater destroys it.
 */
using System.Collections;
using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Content.Breakables;

/// <summary>A prop the car knocks apart: swaps its intact model for a set of flying fragments, and can double as
/// a numbered target of a course.</summary>
public sealed class BreakableObject : Behaviour
{
    public GameObject? fragments;
    public float waitForRemoveCollider = 1f;
    public float waitForRemoveRigid = 10f;
    public float waitForDestroy = 2f;
    public float explosiveForce = 350f;
    public float durability = 5f;
    public GameObject? breakParticles;
    public bool mouseClickDestroy;
    public GameObject? fragmentd;
    public bool broken, isTriggerd_;
    public ICourseTracker? _LevelManager;
    public AudioSource? _audio;

    /// <summary>Seeded per prop so a replay breaks the same way.</summary>
    Random random = new(1);

    /// <summary>FNV-1a of the name: string.GetHashCode changes from run to run, which made replays differ.</summary>
    static int StableSeed(string name)
    {
        // The uint product wraps at 32 bits and the mask clears the top bit, so the seed is never
        // negative: "a" hashes to 0xE40C292C and returns 0x640C292C.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        _LevelManager = CourseTrackers.Find();
        random = new Random(StableSeed(gameObject.name));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (TrackSignals.IsCar(collision.collider)) HitByCar();
    }

    /// <summary>The car has struck the prop (by contact, or through a volume round it): counted once, then broken.</summary>
    public void HitByCar()
    {
        // The flag is set before any work, so further contacts from the same crash neither score
        // nor break again.
        if (isTriggerd_) return;
        isTriggerd_ = true;
        TriggerData();
        triggerBreak();
    }

    protected override void OnMouseDown()
    {
        if (mouseClickDestroy) triggerBreak();
    }

    void TriggerData()
    {
        // Looks again when Start found no tracker, since one may have appeared since.
        _LevelManager ??= CourseTrackers.Find();
        var lm = _LevelManager;
        if (lm == null) return;
        // Targets count in order: with collectedRings at 3 only a prop named "3" scores, unless
        // destructionMode_ accepts any name.
        if (gameObject.name != CourseTrackers.RingName(lm.collectedRings) && !lm.destructionMode_) return;
        if (gameObject.name != "0") TrackSignals.PlayAtCamera(TrackSignals.RingSound);
        // The count goes up first, so both tracker calls below see the new total.
        lm.collectedRings += 1;
        lm.IsTaskComplete();
        lm.NextRing();
    }

    public void triggerBreak()
    {
        var model = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        // Read before the model is destroyed. A first child named "0" makes the prop vanish
        // without fragments, sound or statistic.
        bool silent = model != null && model.name == "0";
        if (model != null) { model.SetActive(false); Destroy(model); }
        if (GetComponent<Collider>() is { } col) Destroy(col);
        if (GetComponent<Rigidbody>() is { } rb) Destroy(rb);
        if (silent)
        {
            Destroy(gameObject);
            return;
        }
        breakObject();
        PrefKeys.AddStatistic(PrefKeys.DestroyLogs, 1f);
    }

    public void breakObject()
    {
        if (broken) return;
        _audio?.Play();
        broken = true;
        if (breakParticles != null)
        {
            var fx = Instantiate(breakParticles, transform.position, transform.rotation);
            fx.SetActive(true);
            var ps = fx.GetComponent<ParticleSystem>();
            // Emission time plus one particle's lifetime lets the last particles finish before the
            // effect is removed.
            Destroy(fx, ps != null ? ps.duration + ps.startLifetime : 2f);
        }
        if (fragments != null)
        {
            fragmentd = Instantiate(fragments, transform.position, transform.rotation);
            fragmentd.transform.localScale = transform.localScale;
            fragmentd.SetActive(true);
            var pieces = fragmentd.transform.Find("fragments");
            if (pieces != null)
                foreach (var piece in pieces.Children)
                {
                    var body = piece.GetComponent<Rigidbody>();
                    if (body == null) continue;
                    // Six draws per piece, in child order, come from the name-seeded generator;
                    // changing their number or order changes how a replay breaks.
                    body.AddForce(new Vector3(Draw(), Draw(), Draw()), ForceMode.Force);
                    body.AddTorque(new Vector3(Draw(), Draw(), Draw()), ForceMode.Force);
                }
        }
        StartCoroutine(removeColliders());
        StartCoroutine(removeRigids());
        // Hides only children, because the coroutines run on this object; the fragments were
        // spawned without a parent and stay visible.
        foreach (var child in transform.Children) child.gameObject.SetActive(false);
        StartCoroutine(RemoveLater());
    }

    /// <summary>
    /// Maps 0..1 onto -explosiveForce..explosiveForce: at 350, a draw of 0.75 gives 175.
    /// </summary>
    float Draw() => ((float)random.NextDouble() * 2f - 1f) * explosiveForce;

    IEnumerator RemoveLater()
    {
        // With a wait of zero or less, the prop goes after one second and its fragments stay in
        // the scene.
        if (waitForDestroy > 0f)
        {
            yield return new WaitForSeconds(waitForDestroy);
            if (fragmentd != null) Destroy(fragmentd);
            Destroy(gameObject);
        }
        else
        {
            yield return new WaitForSeconds(1f);
            Destroy(gameObject);
        }
    }

    public IEnumerator removeColliders()
    {
        if (waitForRemoveCollider <= 0f) yield break;
        yield return new WaitForSeconds(waitForRemoveCollider);
        foreach (var c in Pieces<Collider>()) c.enabled = false;
    }

    public IEnumerator removeRigids()
    {
        // Zero or less leaves the pieces moving; a wait equal to waitForDestroy is skipped because
        // the pieces are removed at that moment anyway.
        if (waitForRemoveRigid <= 0f || waitForRemoveRigid == waitForDestroy) yield break;
        yield return new WaitForSeconds(waitForRemoveRigid);
        foreach (var b in Pieces<Rigidbody>()) b.isKinematic = true;
    }

    IEnumerable<T> Pieces<T>() where T : Component
    {
        // Looked up after the wait, when the fragments may already be gone; the sequence is then
        // empty.
        var pieces = fragmentd != null && !fragmentd.IsDestroyed ? fragmentd.transform.Find("fragments") : null;
        if (pieces == null) yield break;
        foreach (var p in pieces.Children)
            if (p.GetComponent<T>() is { } c) yield return c;
    }
}
