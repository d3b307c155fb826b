/*
 * Holds two kinds of delayed work, named method calls and coroutines, and runs them when the frame
 * loop asks. In a frame the loop calls StepFixed once per fixed step, then RunDueCalls and
 * StepFrameRoutines, and StepEndOfFrame after rendering. Cancelling or stopping only sets a flag,
 * and a later pass drops the entry. Both halves share the iterating flag: while it is set, new
 * timed calls go to callsAdded, merged at the end of RunDueCalls, and new coroutines go to added,
 * merged at the end of a step.
 */
using System.Collections;
using System.Reflection;

namespace Stuntfield.Engine;

/// <summary>Timed calls by name and coroutines, stepped by the frame loop on game or unscaled time.</summary>
internal sealed class Scheduler
{
    sealed class TimedCall
    {
        public Behaviour target = null!;
        public string method = "";
        public Action action = null!;
        public double due;
        /// <summary>
        /// Seconds between runs; zero or less makes the call run once.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    readonly Runtime runtime;
    readonly List<TimedCall> calls = new();
    readonly List<TimedCall> callsAdded = new();
    readonly List<Coroutine> frameRoutines = new();
    readonly List<Coroutine> endOfFrameRoutines = new();
    readonly List<Coroutine> fixedRoutines = new();
    readonly List<Coroutine> added = new();
    Coroutine[] buffer = new Coroutine[64];
    bool iterating;

    public Scheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Stopped coroutines still count here, as cancelled calls do in PendingCalls, until a pass
    /// drops them.
    /// </summary>
    public int ActiveCoroutines => frameRoutines.Count + endOfFrameRoutines.Count + fixedRoutines.Count + added.Count;
    public int PendingCalls => calls.Count + callsAdded.Count;

    // Timed calls ---------------------------------------------------------------------------------------------

    public void AddInvoke(Behaviour target, string methodName, float delay, float repeat)
    {
        var method = FindParameterless(target.GetType(), methodName);
        if (method == null)
        {
            Debug.LogWarning($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // The delegate is bound once here, so running the call later needs no reflection. A
        // negative delay counts as zero.
        var call = new TimedCall
        {
            target = target,
            method = methodName,
            action = (Action)Delegate.CreateDelegate(typeof(Action), target, method),
            due = runtime.time.time + Math.Max(0f, delay),
            repeat = repeat,
        };
        (iterating ? callsAdded : calls).Add(call);
    }

    /// <summary>
    /// Takes the first match without parameters that returns void, so a method that returns a value
    /// counts as not found.
    /// </summary>
    static MethodInfo? FindParameterless(Type t, string name)
    {
        foreach (var m in Messages.Lookup(t, name))
            if (m.GetParameters().Length == 0 && m.ReturnType == typeof(void)) return m;
        return null;
    }

    /// <summary>
    /// Only marks entries, so a callback can cancel calls while RunDueCalls is walking the list. A
    /// null name matches every call of the target.
    /// </summary>
    public void CancelInvokes(Behaviour target, string? methodName)
    {
        foreach (var list in new[] { calls, callsAdded })
            foreach (var c in list)
                if (c.target == target && (methodName == null || c.method == methodName)) c.cancelled = true;
    }

    public bool IsInvoking(Behaviour target, string? methodName)
    {
        foreach (var list in new[] { calls, callsAdded })
            foreach (var c in list)
                if (!c.cancelled && c.target == target && (methodName == null || c.method == methodName)) return true;
        return false;
    }

    public void RunDueCalls()
    {
        double now = runtime.time.time;
        iterating = true;
        // Calls run in list order, not by due time: if one due at 1.0 was added before one due at
        // 0.5 and both have come due, the first added runs first.
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.cancelled || c.due > now) continue;
            if (c.target.destroyed) { c.cancelled = true; continue; }
            // The state changes before the callback, so a callback that cancels its own repeating
            // call is obeyed and one that throws stays scheduled. A repeating call runs at most
            // once per pass: with due 1.0, repeat 0.1 and now 1.35, it runs once, due becomes 1.1,
            // and the next pass runs it again.
            if (c.repeat > 0f) c.due += c.repeat; else c.cancelled = true;
            try { c.action(); }
            catch (Exception e) { Runtime.ReportCallbackException(c.target, $"Invoke {c.method}", e); }
        }
        iterating = false;
        calls.RemoveAll(static c => c.cancelled);
        if (callsAdded.Count > 0) { calls.AddRange(callsAdded); callsAdded.Clear(); }
    }

    // Coroutines ----------------------------------------------------------------------------------------------

    public Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.isDone = true;
            return co;
        }
        // The first part runs inside this call, up to the first real wait, so the caller may get
        // back a coroutine that is already done.
        Advance(co);
        if (!co.isDone) Enqueue(co);
        return co;
    }

    /// <summary>
    /// A coroutine started from a timed call lands in added and is sorted into its list by the next
    /// step, even when that step's own list is empty.
    /// </summary>
    void Enqueue(Coroutine co)
    {
        if (iterating) { added.Add(co); return; }
        ListFor(co.wait).Add(co);
    }

    List<Coroutine> ListFor(WaitKind kind) => kind switch
    {
        WaitKind.EndOfFrame => endOfFrameRoutines,
        WaitKind.FixedUpdate => fixedRoutines,
        _ => frameRoutines,
    };

    public void Stop(Coroutine co) => co.isDone = true;
    /// <summary>
    /// Matches the enumerator object the coroutine was started with; calling the iterator method
    /// again gives a different object, which matches nothing.
    /// </summary>
    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var list in new[] { frameRoutines, endOfFrameRoutines, fixedRoutines, added })
            foreach (var c in list) if (c.owner == owner && c.root == routine) c.isDone = true;
    }
    public void StopAll(Behaviour owner)
    {
        foreach (var list in new[] { frameRoutines, endOfFrameRoutines, fixedRoutines, added })
            foreach (var c in list) if (c.owner == owner) c.isDone = true;
    }

    /// <summary>Stops the coroutines of every behaviour on this object (it was deactivated or destroyed).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var list in new[] { frameRoutines, endOfFrameRoutines, fixedRoutines, added })
            foreach (var c in list) if (c.owner.gameObject == go) c.isDone = true;
    }

    public void StepFrameRoutines() => Step(frameRoutines, WaitKind.NextFrame);
    public void StepEndOfFrame() => Step(endOfFrameRoutines, WaitKind.EndOfFrame);
    public void StepFixed() => Step(fixedRoutines, WaitKind.FixedUpdate);

    /// <summary>
    /// Resumes the coroutines of one phase. The list is copied to the buffer and emptied first, so
    /// it can be refilled with those still waiting while user code runs. Advanced coroutines go
    /// through added instead, because their next wait may belong to another list and they must not
    /// run twice in one pass.
    /// </summary>
    void Step(List<Coroutine> list, WaitKind phase)
    {
        int n = list.Count;
        if (n == 0 && added.Count == 0) return;
        // Grows to at least double, so 65 entries turn 64 slots into 128, while 200 entries get
        // exactly 200.
        if (buffer.Length < n) buffer = new Coroutine[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        list.Clear();
        iterating = true;
        for (int i = 0; i < n; i++)
        {
            var co = buffer[i];
            // Clears the slot so that the reused buffer does not keep finished coroutines alive.
            buffer[i] = null!;
            if (co.isDone || co.owner.destroyed) { co.isDone = true; continue; }
            // Only the frame list mixes waits that need a test; the other two lists resume on
            // reaching their phase.
            if (phase == WaitKind.NextFrame && StillWaiting(co)) { list.Add(co); continue; }
            Advance(co);
            if (!co.isDone) added.Add(co);
        }
        iterating = false;
        FlushAdded();
    }

    void FlushAdded()
    {
        for (int i = 0; i < added.Count; i++)
        {
            var co = added[i];
            if (!co.isDone) ListFor(co.wait).Add(co);
        }
        added.Clear();
    }

    bool StillWaiting(Coroutine co)
    {
        switch (co.wait)
        {
            case WaitKind.GameTime: return runtime.time.time < co.resumeAt;
            case WaitKind.RealTime: return runtime.time.unscaledTime < co.resumeAt;
            case WaitKind.Custom:
                // A throwing condition ends the coroutine: false sends it on to Advance, which
                // returns at once because isDone is set.
                try { return co.custom!.keepWaiting; }
                catch (Exception e) { Runtime.ReportCallbackException(co.owner, "coroutine wait", e); co.isDone = true; return false; }
            // A coroutine that was stopped or threw is also done, so its waiter resumes.
            case WaitKind.Coroutine: return !co.waitingFor!.isDone;
            default: return false;
        }
    }

    /// <summary>Runs the coroutine to its next yield and records what it waits for.</summary>
    void Advance(Coroutine co)
    {
        // The stack holds nested enumerators with the innermost on top. When one finishes, its
        // parent goes on in the same pass without losing a frame.
        while (true)
        {
            if (co.isDone) return;
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Runtime.ReportCallbackException(co.owner, "coroutine", e);
                // Ends the whole stack: an outer enumerator gets no chance to catch what a nested
                // one threw.
                co.isDone = true;
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.isDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: co.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: co.wait = WaitKind.GameTime; co.resumeAt = runtime.time.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.wait = WaitKind.RealTime; co.resumeAt = runtime.time.unscaledTime + w.seconds; return;
                case WaitForEndOfFrame: co.wait = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: co.wait = WaitKind.FixedUpdate; return;
                case CustomYieldInstruction c:
                    co.wait = WaitKind.Custom; co.custom = c;
                    // A condition already met costs no frame, and the same goes for a coroutine
                    // that is already done.
                    if (!c.keepWaiting) continue;
                    return;
                case Coroutine other:
                    co.wait = WaitKind.Coroutine; co.waitingFor = other;
                    if (other.isDone) continue;
                    return;
                case IEnumerator nested: co.stack.Push(nested); continue;
                // Any other yielded object, such as a boxed number, waits one frame like null.
                default: co.wait = WaitKind.NextFrame; return;
            }
        }
    }

    public void Clear()
    {
        calls.Clear(); callsAdded.Clear(); frameRoutines.Clear(); endOfFrameRoutines.Clear(); fixedRoutines.Clear(); added.Clear();
    }
}
