/*
 * Props that break, fall or vanish when touched, with TrackSignals.IsCar deciding whether the
 * toucher was the player's car. BreakableObject scores the hit first, then strips the intact prop,
 * then spawns fragments that timed coroutines freeze and clear. In BrickBreak, a brick passes the
 * touch to the component on its parent, which frees the listed bodies and lets them slip through
 * the car for a while. The last two classes schedule a delayed Destroy. Flags, or removal of the
 * touched component, keep repeated contacts from repeating the work.
 */
using System.Collections;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Stuntfield.Content;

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
        // Each UTF-16 unit is XORed in before the multiply, and the product wraps at 32 bits.
        // Props that share a name share a seed, and so the same sequence of draws.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // Clearing the top bit keeps the seed non-negative.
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
        if (isTriggerd_ || !TrackSignals.IsCar(collision.collider)) return;
        // Set before anything else happens, so further contacts of the same crash neither score
        // nor break again.
        isTriggerd_ = true;
        // Scoring reads this object's name and must precede the break, which may destroy the
        // object.
        TriggerData();
        triggerBreak();
    }

    protected override void OnMouseDown()
    {
        // A click goes straight to the break and leaves the course's ring count alone.
        if (mouseClickDestroy) triggerBreak();
    }

    void TriggerData()
    {
        _LevelManager ??= CourseTrackers.Find();
        var lm = _LevelManager;
        if (lm == null) return;
        // Targets count in order: with collectedRings at 3, the name must equal RingName(3). In
        // destructionMode_ the name doesn't matter.
        if (gameObject.name != CourseTrackers.RingName(lm.collectedRings) && !lm.destructionMode_) return;
        if (gameObject.name != "0") TrackSignals.PlayAtCamera(TrackSignals.RingSound);
        // Raised before the two calls below, so both run against the new total.
        lm.collectedRings += 1;
        lm.IsTaskComplete();
        lm.NextRing();
    }

    public void triggerBreak()
    {
        var model = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        // A model named "0" marks a prop that disappears without fragments, sound or statistic.
        // The name is read before the model is destroyed.
        bool silent = model != null && model.name == "0";
        if (model != null) { model.SetActive(false); Destroy(model); }
        // Once these are gone, the old shape can't obstruct the fragments spawned in its place.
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
            // Long enough for a particle born at the end of emission to live out: a duration of 1
            // s and a lifetime of 0.5 s give 1.5 s.
            Destroy(fx, ps != null ? ps.duration + ps.startLifetime : 2f);
        }
        if (fragments != null)
        {
            fragmentd = Instantiate(fragments, transform.position, transform.rotation);
            // Instantiate receives only position and rotation, so a resized prop must hand its
            // scale on here.
            fragmentd.transform.localScale = transform.localScale;
            fragmentd.SetActive(true);
            var pieces = fragmentd.transform.Find("fragments");
            if (pieces != null)
                foreach (var piece in pieces.Children)
                {
                    var body = piece.GetComponent<Rigidbody>();
                    if (body == null) continue;
                    // Six draws per piece, force before torque. Adding, dropping or reordering
                    // draws changes how the later pieces fly in replays.
                    body.AddForce(new Vector3(Draw(), Draw(), Draw()), ForceMode.Force);
                    body.AddTorque(new Vector3(Draw(), Draw(), Draw()), ForceMode.Force);
                }
        }
        StartCoroutine(removeColliders());
        StartCoroutine(removeRigids());
        // Only the children are hidden; this object stays active to run the coroutines.
        foreach (var child in transform.Children) child.gameObject.SetActive(false);
        StartCoroutine(RemoveLater());
    }

    /// <summary>
    /// Maps [0, 1) onto [-explosiveForce, explosiveForce): a draw of 0.75 with a force of 350 gives
    /// 175.
    /// </summary>
    float Draw() => ((float)random.NextDouble() * 2f - 1f) * explosiveForce;

    IEnumerator RemoveLater()
    {
        // A wait of zero or less means the fragments stay in the scene and the prop alone goes,
        // after one second.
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
        // No freeze is needed when the pieces would be destroyed at the same moment; zero or less
        // also turns it off.
        if (waitForRemoveRigid <= 0f || waitForRemoveRigid == waitForDestroy) yield break;
        yield return new WaitForSeconds(waitForRemoveRigid);
        foreach (var b in Pieces<Rigidbody>()) b.isKinematic = true;
    }

    IEnumerable<T> Pieces<T>() where T : Component
    {
        // Yields nothing once the fragments are destroyed, so a timer that ends later finds
        // nothing to change.
        var pieces = fragmentd != null && !fragmentd.IsDestroyed ? fragmentd.transform.Find("fragments") : null;
        if (pieces == null) yield break;
        foreach (var p in pieces.Children)
            if (p.GetComponent<T>() is { } c) yield return c;
    }
}

/// <summary>A brick of a wall (or the wall itself): the car touching one brick releases the whole wall.</summary>
public sealed class BrickBreak : Behaviour
{
    public Rigidbody[] breakableRB = Array.Empty<Rigidbody>();
    public GameObject? parentObj;
    public Rigidbody[] parentRB = Array.Empty<Rigidbody>();
    public MeshCollider[] parentMeshCol = Array.Empty<MeshCollider>();
    public bool isParentRB, isParentMeshCol;
    public BrickBreak? BB_;

    protected override void Start()
    {
        // Stays null when the parent has no BrickBreak, and Touched then ignores contacts.
        BB_ = transform.parent?.GetComponent<BrickBreak>();
        if (parentObj == null) return;
        if (isParentMeshCol) parentMeshCol = parentObj.GetComponentsInChildren<MeshCollider>(true);
        if (isParentRB) parentRB = parentObj.GetComponentsInChildren<Rigidbody>(true);
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.collider);

    void Touched(Collider other)
    {
        if (BB_ == null || !TrackSignals.IsCar(other)) return;
        BB_.DisableIsKinematic(TrackSignals.RootOf(other));
        // Removes this component, not the brick, so the same brick can't report a second touch.
        Destroy(this);
    }

    public void DisableIsKinematic() => DisableIsKinematic(null);

    /// <summary>Releases the wall. Bricks made solid inside the car would throw it out of them, so each brick passes
    /// through the car that broke the wall until it is clear of it, and flies off with the car's speed and to its side.</summary>
    public void DisableIsKinematic(GameObject? car)
    {
        if (isParentMeshCol) foreach (var c in parentMeshCol) if (c != null) c.isTrigger = false;
        if (isParentRB) foreach (var b in parentRB) if (b != null) b.isKinematic = false;
        var carBody = car?.GetComponent<Rigidbody>();
        var carColliders = car?.GetComponentsInChildren<Collider>() ?? Array.Empty<Collider>();
        foreach (var b in breakableRB)
        {
            // Bodies already loose are skipped, so a second brick's touch doesn't relaunch them.
            if (b == null || b.IsDestroyed || !b.isKinematic) continue;
            b.isKinematic = false;
            var box = b.GetComponent<BoxCollider>();
            if (box != null) box.isTrigger = false;
            if (car == null || carBody == null || box == null) continue;
            foreach (var c in carColliders) Physics.IgnoreCollision(box, c);
            var right = car.transform.right;
            float side = Vector3.Dot(b.position - carBody.position, right) >= 0f ? 1f : -1f;
            // With the car at (0, 0, 20) m/s, its right along +X and the brick on that side, the
            // brick leaves at (3, 1.5, 18).
            b.velocity = carBody.velocity * CarbonCopy + right * side * Scatter + Vector3.UnitY * Lift;
            // Runs on the wall's component, since the touched brick's own component is being
            // destroyed.
            StartCoroutine(RejoinWhenClear(box, carColliders));
        }
    }

    /// <summary>Share of the car's velocity a released brick takes, and its sideways and upward push, m/s.</summary>
    public const float CarbonCopy = 0.9f, Scatter = 3f, Lift = 1.5f;
    public const float ClearCheck = 0.25f, MaxPassThrough = 4f;

    System.Collections.IEnumerator RejoinWhenClear(Collider brick, Collider[] car)
    {
        float waited = 0f;
        // At most 16 checks (4 s / 0.25 s); after that, collisions return even if the brick still
        // overlaps the car.
        while (waited < MaxPassThrough)
        {
            yield return new WaitForSeconds(ClearCheck);
            waited += ClearCheck;
            if (brick == null || brick.IsDestroyed) yield break;
            bool inside = false;
            // Compares bounding boxes of the car's solid, enabled colliders, so a brick may count
            // as inside slightly after the real shapes part.
            foreach (var c in car)
                if (c != null && !c.IsDestroyed && c.enabled && !c.isTrigger && c.bounds.Intersects(brick.bounds)) inside = true;
            if (!inside) break;
        }
        if (brick == null || brick.IsDestroyed) yield break;
        // Undoes the ignore for every surviving car collider, including triggers that the overlap
        // test passes over.
        foreach (var c in car) if (c != null && !c.IsDestroyed) Physics.IgnoreCollision(brick, c, false);
    }
}

/// <summary>A pole that floats in place until the car knocks it over, then is cleared away.</summary>
public sealed class DestoryPoles : Behaviour
{
    public const float ReleaseDelay = 3f, ClearDelay = 15f, Weight = 5f;
    public bool trigger;
    public Rigidbody? rb;
    bool nudged;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.mass = Weight;
        trigger = false;
        Invoke(nameof(Release), ReleaseDelay);
    }

    public void Release()
    {
        if (rb == null) return;
        rb.constraints = RigidbodyConstraints.None;
        // Unconstrained but weightless, the pole hangs in place until a car hit turns gravity on.
        rb.useGravity = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!nudged)
        {
            nudged = true;
            // The first contact with anything lifts the pole once along its own up axis, by 0.02
            // units in a 0.02 s step.
            transform.position += transform.up * Time.deltaTime;
        }
        // Only the car knocks a pole over: its first touch of the road (and anything else of the environment, the
        // scenes' "ENV") must not start the clearing.
        if (TrackSignals.RootOf(collision.collider).name == "ENV" || !TrackSignals.IsCar(collision.collider)) return;
        // Comes before the trigger test, so a later hit restores gravity if Release switched it
        // off after an early one.
        if (rb != null) rb.useGravity = true;
        if (trigger) return;
        trigger = true;
        Destroy(gameObject, ClearDelay);
    }
}

/// <summary>A prop that vanishes a few seconds after the car first hits it.</summary>
public sealed class DestroyObjafterCollision : Behaviour
{
    public float destroyAfter = 3f;
    public bool isTriggered;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isTriggered || !TrackSignals.IsCar(collision.collider)) return;
        Destroy(gameObject, destroyAfter);
        // Later hits don't schedule another removal; the countdown runs from the first.
        isTriggered = true;
    }
}
