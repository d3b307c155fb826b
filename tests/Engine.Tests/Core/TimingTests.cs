/*
 * Checks delayed calls, coroutine waits and delayed destruction against game time and real time.
 * Timed starts one of each kind in Start and counts completions, so the first frame a test runs
 * sets the starting point of the delays. Tests then run a number of seconds that stops clearly
 * short of or past a due moment, leaving room for frame granularity.
 */
using System.Collections;
using Stuntfield.Engine;

namespace Engine.Tests.Core;

public class TimingTests
{
    sealed class Timed : Behaviour
    {
        public int invoked, repeated, afterSeconds, afterRealtime, afterUntil, afterEndOfFrame, afterFixed;
        public bool gate;
        public void Once() => invoked++;
        public void Again() => repeated++;
        protected internal override void Start()
        {
            // Invoke finds its target by name at run time; nameof keeps the string in step if the
            // method is renamed.
            Invoke(nameof(Once), 1f);
            InvokeRepeating(nameof(Again), 0.5f, 0.5f);
            StartCoroutine(Seconds());
            StartCoroutine(Realtime());
            StartCoroutine(Until());
            StartCoroutine(EndOfFrame());
            StartCoroutine(Fixed());
        }
        IEnumerator Seconds() { yield return new WaitForSeconds(1f); afterSeconds++; }
        IEnumerator Realtime() { yield return new WaitForSecondsRealtime(1f); afterRealtime++; }
        /// <summary>
        /// Completes once a test sets gate; no amount of elapsed time is enough.
        /// </summary>
        IEnumerator Until() { yield return new WaitUntil(() => gate); afterUntil++; }
        IEnumerator EndOfFrame() { yield return new WaitForEndOfFrame(); afterEndOfFrame++; }
        IEnumerator Fixed() { yield return new WaitForFixedUpdate(); afterFixed++; }
    }

    [Fact]
    public void TimeScaleZero_HoldsGameTimeDelays_ButNotRealtimeWaits()
    {
        Timed? t = null;
        using var game = CoreScene.With(() => t = new GameObject("t").AddComponent<Timed>());
        game.Frames(1);
        Time.timeScale = 0f;
        game.Host.RunSeconds(3f);
        // With game time frozen for 3 s the scaled delays make no progress, while the one-second
        // realtime wait completes. No fixed step runs either, so the fixed wait holds.
        Assert.Equal((0, 0, 0), (t!.invoked, t.repeated, t.afterSeconds));
        Assert.Equal(1, t.afterRealtime);
        Assert.Equal(0, t.afterFixed);

        Time.timeScale = 1f;
        game.Host.RunSeconds(1.05f);
        // Counted from the unfreezing, 1.05 s passes the single call at 1 s and the repeats at 0.5
        // and 1.0 s, but not the one at 1.5 s.
        Assert.Equal((1, 2, 1), (t.invoked, t.repeated, t.afterSeconds));
        Assert.Equal(1, t.afterFixed);
    }

    [Fact]
    public void Waits_ResumeAtTheirMoment()
    {
        Timed? t = null;
        using var game = CoreScene.With(() => t = new GameObject("t").AddComponent<Timed>());
        game.Frames(1);
        // The end-of-frame wait finishes within the very frame that ran Start.
        Assert.Equal(1, t!.afterEndOfFrame);
        game.Host.RunSeconds(0.9f);
        // At 0.9 s just the repeat at 0.5 s has come due; the further 0.2 s passes the 1 s mark,
        // which brings the second repeat and the one-second delays.
        Assert.Equal((0, 1, 0), (t.invoked, t.repeated, t.afterSeconds));
        game.Host.RunSeconds(0.2f);
        Assert.Equal((1, 2, 1), (t.invoked, t.repeated, t.afterSeconds));
        Assert.Equal(0, t.afterUntil);
        t.gate = true;
        game.Frames(1);
        Assert.Equal(1, t.afterUntil);
    }

    [Fact]
    public void CancelInvoke_StopsByName_AndIsInvokingTellsWhatIsPending()
    {
        Timed? t = null;
        using var game = CoreScene.With(() => t = new GameObject("t").AddComponent<Timed>());
        game.Frames(1);
        Assert.True(t!.IsInvoking(nameof(Timed.Again)));
        t.CancelInvoke(nameof(Timed.Again));
        Assert.False(t.IsInvoking(nameof(Timed.Again)));
        // Once is still pending, so the form without a name stays true until that call has run.
        Assert.True(t.IsInvoking());
        game.Host.RunSeconds(2f);
        Assert.Equal((1, 0), (t.invoked, t.repeated));
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void InvokeOfAnUnknownOperation_IsLoggedAndIgnored()
    {
        using var game = CoreScene.With(() => new GameObject("t").AddComponent<BadInvoker>());
        game.Host.RunSeconds(1f);
        Assert.Contains(game.Log, l => l.Contains("NoSuchMethod"));
    }

    sealed class BadInvoker : Behaviour
    {
        protected internal override void Start() => Invoke("NoSuchMethod", 0.1f);
    }

    [Fact]
    public void DestroyWithDelay_WaitsForGameTime()
    {
        GameObject? go = null;
        using var game = CoreScene.With(() => go = new GameObject("doomed"));
        EngineObject.Destroy(go, 1f);
        game.Host.RunSeconds(0.9f);
        Assert.False(go!.IsDestroyed);
        game.Host.RunSeconds(0.2f);
        // The C# reference outlives the engine object, so its state can still be read after
        // destruction.
        Assert.True(go.IsDestroyed);
    }
}
