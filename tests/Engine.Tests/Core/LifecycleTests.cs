/*
 * Checks when the engine calls a behaviour's callbacks: their order within a frame, the number of
 * fixed steps, and the effect of disabling, deactivating, throwing, destroying and pausing. Each
 * test builds a scene through CoreScene, runs frames of chosen length and compares a journal or
 * counter with what is expected. Journals are cleared between phases, so an assertion covers the
 * callbacks since the last clear.
 */
using System.Collections;
using Stuntfield.Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_RunInEngineOrder_FromBuildToDestroy()
    {
        Recorder? r = null;
        using var game = CoreScene.With(() => r = new GameObject("a").AddComponent<Recorder>());
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r!.journal);

        // This frame lasts a full 0.02 s step, yet the expected journal has no FixedUpdate; it
        // appears from the second frame on, ahead of Update.
        game.Frames(1, 0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, r.journal);

        r.journal.Clear();
        game.Frames(1, 0.02f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate" }, r.journal);

        r.journal.Clear();
        // OnDisable comes from the deactivation. Destroying the already inactive object adds
        // OnDestroy but no second OnDisable.
        r.gameObject.SetActive(false);
        EngineObject.Destroy(r.gameObject);
        game.Frames(1);
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, r.journal);
        Assert.True(r.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
    }

    /// <summary>
    /// Expected steps are total time divided by the 0.02 s step: 10 frames of 0.01 s give 0.1 s and
    /// 5 steps, 4 of 0.05 s give 0.2 s and 10. A 0.05 s frame is worth 2.5 steps, so the remainder
    /// must carry over to the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(1f / 60f, 60, 50)]
    public void FixedUpdate_RunsOncePerFixedStepOfElapsedTime(float frame, int frames, int expectedSteps)
    {
        Recorder? r = null;
        using var game = CoreScene.With(() => r = new GameObject("a").AddComponent<Recorder>());
        game.Frames(1, 0f); // Start
        // The zero-length frame added no time, so after this clear the count covers just the
        // measured frames.
        r!.journal.Clear();
        game.Frames(frames, frame);
        Assert.Equal(expectedSteps, r.journal.Count(j => j == "r.FixedUpdate"));
    }

    [Fact]
    public void LongFrame_IsCappedAtATenthOfASecond()
    {
        using var game = CoreScene.With(() => { });
        game.Frames(1, 5f);
        // Both values are 0.1 after a 5 s frame, so the cap is applied before game time advances,
        // not merely to the reported delta.
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, Time.time, 5);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_StartsOnTheNextFrame()
    {
        var journal = new List<string>();
        using var game = CoreScene.With(() => new GameObject("spawner").AddComponent<Spawner>().journal = journal);
        game.Frames(1);
        // The child wakes inside the spawner's Update, but gets neither Start nor LateUpdate in
        // that same frame.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
        game.Frames(1);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate" }, journal);
    }

    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Null until the scene builder assigns it just after AddComponent; Update, its first
        /// reader, runs later.
        /// </summary>
        public List<string> journal = null!;
        bool done;
        protected internal override void Update()
        {
            // Without this guard the second frame would spawn another child and add its Awake and
            // OnEnable to the journal.
            if (done) return;
            done = true;
            // Added to an inactive object so the fields are set before Awake, as a scene would set them.
            var go = new GameObject("child");
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.label = "child";
            r.journal = journal;
            go.SetActive(true);
        }
    }

    [Fact]
    public void DisabledBehaviour_IsAwakenedButNotStartedUntilEnabled()
    {
        Recorder? r = null;
        using var game = CoreScene.With(() =>
        {
            r = new GameObject("a").AddComponent<Recorder>();
            // Set while the scene is still being built, before the component wakes, so OnEnable is
            // held back along with Start.
            r.enabled = false;
        });
        game.Frames(3);
        Assert.Equal(new[] { "r.Awake" }, r!.journal);
        r.enabled = true;
        game.Frames(1);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, r.journal);
    }

    [Fact]
    public void ThrowingCallback_IsLoggedWithObjectComponentAndCallback_AndTheFrameGoesOn()
    {
        Recorder? after = null;
        using var game = CoreScene.With(() =>
        {
            new GameObject("bad").AddComponent<Thrower>();
            after = new GameObject("good").AddComponent<Recorder>();
        });
        game.Frames(3);
        // The log line must join object, component and callback with dots and also carry the
        // exception's message.
        Assert.Contains(game.Log, l => l.Contains("bad.Thrower.Update") && l.Contains("boom"));
        Assert.Equal(3, after!.journal.Count(j => j == "r.Update"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DeactivatingAnObject_StopsItsCoroutines_AndReactivationDoesNotResumeThem()
    {
        Counter? c = null;
        using var game = CoreScene.With(() => c = new GameObject("a").AddComponent<Counter>());
        game.Frames(5);
        int before = c!.ticks;
        // The loose bound leaves open in which frame the coroutine first ticks; it just proves
        // that it was running before the deactivation.
        Assert.True(before >= 4);
        c.gameObject.SetActive(false);
        game.Frames(5);
        c.gameObject.SetActive(true);
        game.Frames(5);
        // Counter launches its coroutine from Start, so an unchanged count also shows that
        // reactivation does not call Start again.
        Assert.Equal(before, c.ticks);
    }

    sealed class Counter : Behaviour
    {
        public int ticks;
        protected internal override void Start() => StartCoroutine(Tick());
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }
}

public class ApplicationPauseTests
{
    sealed class PauseWatcher : Behaviour
    {
        public readonly List<bool> seen = new();
        protected internal override void OnApplicationPause(bool paused) => seen.Add(paused);
    }

    [Fact]
    public void PuttingTheGameAway_AndBack_TellsRunningBehaviours()
    {
        PauseWatcher? w = null, off = null;
        using var game = CoreScene.With(() =>
        {
            w = new GameObject("w").AddComponent<PauseWatcher>();
            off = new GameObject("off").AddComponent<PauseWatcher>();
            off.enabled = false;
        });
        // No frame runs between or after these calls, so SetApplicationPaused itself must deliver
        // the callback.
        game.Host.SetApplicationPaused(true);
        game.Host.SetApplicationPaused(false);
        Assert.Equal(new[] { true, false }, w!.seen);
        Assert.Empty(off!.seen);
    }
}
