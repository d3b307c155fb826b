/*
 * Gives derived components their virtual callbacks and passes the scheduling on to
 * Runtime.Current. A change of enabled goes to RefreshBehaviour, while timed calls and coroutines
 * go to the Scheduler together with this instance. The internal flags and slots are bookkeeping
 * for code outside this class, and ResetLifecycle returns them to their starting values.
 */
using System.Collections;

namespace Stuntfield.Engine;

/// <summary>A component with an enabled flag and the engine's lifecycle callbacks.</summary>
/// <remarks>Callbacks are found per type: a behaviour that does not override Update costs nothing per frame.
/// Order: Awake (first activation), OnEnable, Start (before the first Update), FixedUpdate, Update, LateUpdate,
/// OnDisable, OnDestroy.</remarks>
public abstract class Behaviour : Component
{
    bool enabledValue = true;
    internal bool awakeCalled, startCalled, startQueued, isLive;
    /// <summary>
    /// Starts as null despite its type, so it must be assigned from outside this class before
    /// anything reads it.
    /// </summary>
    internal BehaviourCallbacks callbacks = null!;
    /// <summary>
    /// -1 means no slot, since 0 would be a valid index.
    /// </summary>
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            // Setting the value it already has stops here, so repeated assignments cause no
            // refresh.
            if (enabledValue == value) return;
            enabledValue = value;
            // Without an owner, or once destroyed, only the flag is stored and the runtime is not
            // told.
            if (ownerOrNull != null && !destroyed) Runtime.Current.RefreshBehaviour(this);
        }
    }

    /// <summary>
    /// Leaves enabled and callbacks as they were. The slots are only overwritten, so nothing here
    /// takes the behaviour out of a list that still holds it.
    /// </summary>
    internal void ResetLifecycle()
    {
        awakeCalled = startCalled = startQueued = isLive = false;
        updateSlot = fixedSlot = lateSlot = -1;
    }

    /// <summary>
    /// Reads isLive, not the enabled flag, so a new behaviour reports false here although enabled
    /// is already true.
    /// </summary>
    public bool isActiveAndEnabled => isLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Timed calls by operation name --------------------------------------------------------------------------

    /// <summary>Calls the operation <paramref name="methodName"/> of this behaviour after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => Runtime.Current.Scheduler.AddInvoke(this, methodName, time, -1f);
    /// <summary>
    /// The rate is raised to at least 0.0001 s, so zero or a negative rate can't be mistaken for
    /// the -1 that Invoke passes for a call without repeats.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Runtime.Current.Scheduler.AddInvoke(this, methodName, time, MathF.Max(0.0001f, repeatRate));
    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelInvokes(this, methodName);
    public bool IsInvoking() => Runtime.Current.Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    // Coroutines ----------------------------------------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.StartCoroutine(this, routine);
    /// <summary>
    /// The lookup takes public and non-public instance methods without parameters. A private method
    /// declared on a base class is not found, because reflection on the derived type leaves it out.
    /// </summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // The method is called here to obtain its enumerator. One that returns something else has
        // therefore already run, side effects included, by the time the warning is logged and null
        // returned.
        if (m?.Invoke(this, null) is IEnumerator e) return StartCoroutine(e);
        Debug.LogWarning($"Coroutine '{methodName}' not found on {GetType().Name}");
        return null;
    }
    /// <summary>
    /// Null is accepted, so the result of StartCoroutine(string) can be passed on unchecked.
    /// </summary>
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Runtime.Current.Scheduler.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Stop(this, routine);
    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);

    public static void print(object? message) => Debug.Log(message);
}
