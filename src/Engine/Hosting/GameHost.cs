using Stuntfield.Engine.UI;

namespace Stuntfield.Engine.Hosting;

/// <summary>Runs a game: the deterministic frame loop over a backend, on real time or on a given frame time.</summary>
/// <remarks>Phases per frame: poll input → UI pointer dispatch → fixed steps while the scaled accumulator allows
/// (FixedUpdate, WaitForFixedUpdate resumptions, physics step with its trigger and contact callbacks) → Start →
/// Update → due timed calls and coroutines → LateUpdate → render → end-of-frame coroutines → deferred destroys →
/// pending scene change.</remarks>
public sealed class GameHost : IDisposable
{
    /// <summary>At most this many fixed steps per frame; the rest of a long frame's backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;
    /// <summary>On the real clock, at most this many: each fixed step makes a frame longer, so catching up a slow
    /// frame's backlog in full makes the next frame slower still (the spiral a loaded machine falls into). The game
    /// runs a little slower than the clock instead; every step is still the same fixed step.</summary>
    public const int MaxFixedStepsPerRealFrame = 2;

    double accumulator;
    bool started, suspended;

    public Runtime Runtime { get; }
    public IPlatformBackend Backend { get; }
    /// <summary>The scripted input of a headless backend, or null in a window.</summary>
    public InputSimulator? Simulator => (Backend as HeadlessBackend)?.Simulator;
    public bool QuitRequested => Application.QuitRequested || Backend.CloseRequested;
    /// <summary>Runs after every frame (scripts, tests, benchmarks).</summary>
    public event Action? AfterFrame;
    /// <summary>Told as each phase of a frame ends, so the bench can time them; null in play.</summary>
    internal Action<FramePhase>? phaseEnded;
    /// <summary>Fixed steps the last frame ran.</summary>
    internal int lastFixedSteps;

    public GameHost(IPlatformBackend backend, IPreferenceStore? preferences = null)
    {
        Backend = backend;
        Runtime = new Runtime();
        if (!backend.IsHeadless) Runtime.realClock = () => backend.RealTime;
        Use();
        PlayerPrefs.SetStore(preferences ?? new MemoryPreferenceStore());
        var (w, h) = backend.WindowSize;
        Screen.SetSize(w, h);
        backend.Initialize(Runtime);
    }

    /// <summary>Makes this game's runtime the current one on the calling thread.</summary>
    public void Use() => Runtime.MakeCurrent(Runtime);

    /// <summary>Loads the first scene (by build index or name) and builds it at once.</summary>
    public bool Start(string scene)
    {
        Use();
        bool ok = int.TryParse(scene, out var i) ? SceneManager.Lookup(i) != null : SceneManager.Lookup(scene) != null;
        if (!ok)
        {
            Debug.LogError($"Scene '{scene}' couldn't be loaded because it is not in the build list");
            return false;
        }
        if (int.TryParse(scene, out i) && SceneManager.Lookup(i) != null) SceneManager.LoadScene(i); else SceneManager.LoadScene(scene);
        SceneManager.ProcessPending(Runtime);
        started = true;
        return true;
    }

    /// <summary>Runs one frame that took <paramref name="frameSeconds"/> of unscaled time.</summary>
    public void RunFrame(float frameSeconds) => RunFrame(frameSeconds, MaxFixedStepsPerFrame);

    void RunFrame(float frameSeconds, int maxFixedSteps)
    {
        Use();
        var t = Runtime.time;
        float dt = Math.Clamp(float.IsFinite(frameSeconds) ? frameSeconds : 0f, 0f, TimeState.MaxFrameTime);
        t.frameCount++;
        t.unscaledDeltaTime = dt;
        t.deltaTime = dt * t.timeScale;
        t.smoothDeltaTime = t.smoothDeltaTime * 0.8f + t.deltaTime * 0.2f;
        t.unscaledTime += dt;
        t.realtimeSinceStartup += dt;
        t.time += t.deltaTime;

        var (w, h) = Backend.WindowSize;
        Screen.SetSize(w, h);
        if (Backend.IsSuspended != suspended) SetApplicationPaused(!suspended);
        Runtime.input.Advance(Backend.Input);
        EventSystem.Dispatch(Runtime);
        phaseEnded?.Invoke(FramePhase.Input);

        accumulator += t.deltaTime;
        int steps = 0;
        while (accumulator >= t.fixedDeltaTime - 1e-9 && t.timeScale > 0f)
        {
            accumulator -= t.fixedDeltaTime;
            if (++steps > maxFixedSteps) { accumulator = 0; break; }
            t.inFixedStep = true;
            t.fixedTime += t.fixedDeltaTime;
            Runtime.RunFixedUpdate();
            Runtime.Scheduler.StepFixed();
            phaseEnded?.Invoke(FramePhase.FixedUpdate);
            Runtime.ActiveScene.physicsWorld?.Step(t.fixedDeltaTime);
            phaseEnded?.Invoke(FramePhase.Physics);
            t.inFixedStep = false;
        }
        lastFixedSteps = Math.Min(steps, maxFixedSteps);

        Runtime.RunStarts();
        Runtime.RunUpdate();
        Runtime.Scheduler.RunDueCalls();
        Runtime.Scheduler.StepFrameRoutines();
        Runtime.RunLateUpdate();
        phaseEnded?.Invoke(FramePhase.Update);
        Backend.Render(Runtime);
        phaseEnded?.Invoke(FramePhase.Render);
        Runtime.Scheduler.StepEndOfFrame();
        Runtime.EndOfFrameCleanup();
        SceneManager.ProcessPending(Runtime);
        phaseEnded?.Invoke(FramePhase.Cleanup);
        Backend.PumpAudio(Runtime, dt);
        phaseEnded?.Invoke(FramePhase.Audio);
        AfterFrame?.Invoke();
    }

    /// <summary>Tells every running behaviour that the game was put away or brought back (OnApplicationPause).</summary>
    public void SetApplicationPaused(bool paused)
    {
        Use();
        suspended = paused;
        foreach (var b in Runtime.FindObjectsOfType<Behaviour>(false))
            if (b.callbacks.applicationPause && b.isActiveAndEnabled) Runtime.Call(b, "OnApplicationPause", x => x.OnApplicationPause(paused));
    }

    public void RunFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of unscaled time pass.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        double end = Runtime.time.unscaledTime + maxSeconds;
        while (Runtime.time.unscaledTime < end)
        {
            Use();
            if (condition()) return true;
            RunFrame(frameSeconds);
        }
        Use();
        return condition();
    }

    /// <summary>Runs for this much unscaled time.</summary>
    public void RunSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        double end = Runtime.time.unscaledTime + seconds - 1e-6;
        while (Runtime.time.unscaledTime < end && !QuitRequested) RunFrame(frameSeconds);
    }

    /// <summary>Runs on the backend's clock until the window closes or the game quits.</summary>
    public void RunRealTime(Func<bool>? keepGoing = null)
    {
        double last = Backend.RealTime;
        while (!QuitRequested && (keepGoing?.Invoke() ?? true))
        {
            double now = Backend.RealTime;
            RunFrame((float)(now - last), MaxFixedStepsPerRealFrame);
            last = now;
        }
    }

    public bool Started => started;

    public void Dispose()
    {
        Use();
        foreach (var b in Runtime.FindObjectsOfType<Behaviour>(true)) Runtime.Call(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
        Runtime.SwapScene(new Scene("", -1));
        Backend.Dispose();
        PlayerPrefs.CurrentStore?.Dispose();
        Runtime.MakeCurrent(null);
    }
}

/// <summary>The phases of a frame, in order (fixed update and physics repeat per fixed step).</summary>
internal enum FramePhase { Input, FixedUpdate, Physics, Update, Render, Cleanup, Audio }
