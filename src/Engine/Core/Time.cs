namespace Stuntfield.Engine;

/// <summary>The clock state of one running game: advanced only by the frame loop.</summary>
internal sealed class TimeState
{
    public const float MaxFrameTime = 0.1f;
    public double time, unscaledTime, fixedTime, realtimeSinceStartup;
    public float deltaTime, unscaledDeltaTime, timeScale = 1f, fixedDeltaTime = 0.02f, smoothDeltaTime;
    public int frameCount;
    public bool inFixedStep;
}

/// <summary>Game time as the frame loop advances it. A time scale of 0 holds every game-time delay.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.time;

    /// <summary>Seconds of the current frame, scaled; inside FixedUpdate the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime * S.timeScale : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = Math.Clamp(value, 0.001f, 0.1f); }
    public static float fixedUnscaledDeltaTime => S.fixedDeltaTime;
    public static float time => (float)(S.inFixedStep ? S.fixedTime : S.time);
    public static double timeAsDouble => S.inFixedStep ? S.fixedTime : S.time;
    public static float fixedTime => (float)S.fixedTime;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static float smoothDeltaTime => S.smoothDeltaTime;
    public static int frameCount => S.frameCount;
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }
    public static bool inFixedTimeStep => S.inFixedStep;
}
