using Raylib_cs;
using Stuntfield.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>The desktop window: drawing, input and audio through raylib.</summary>
public sealed class RaylibBackend : IPlatformBackend, IScriptableInput, IRenderDevice, IRenderWarmUp
{
    readonly RaylibInput deviceInput = new();
    IInputSource input;
    readonly AudioOutput audio;
    readonly Renderer renderer;
    Runtime? lastRuntime;
    string? pendingScreenshot;
    bool screenshotOk;

    /// <param name="smoothEdges">Quality levels that smooth edges do it in a full-screen pass; null decides by the
    /// driver: on, except on a software rasteriser, where that pass costs about a fifth of the frame.</param>
    public RaylibBackend(int width, int height, bool mute, bool? smoothEdges = null)
    {
        if (DisplayCheck.Probe(out var screen) is string noDisplay) throw new NoDisplayException(noDisplay);
        // A window larger than the screen would only hold frame buffers nobody sees.
        var (fitW, fitH) = DisplayCheck.Fit(width, height, screen);
        if ((fitW, fitH) != (width, height)) Debug.LogWarning($"The window of {width}x{height} does not fit the screen; opening {fitW}x{fitH}");
        (width, height) = (fitW, fitH);
        input = deviceInput;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: on the software rasteriser 4x MSAA cost about 40 % of a city frame; quality 2 smooths edges in
        // its post pass instead.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "Stuntfield");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be created");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        renderer = new Renderer();
        DriverName = GraphicsDriver.RendererName();
        renderer.smoothEdges = smoothEdges ?? !GraphicsDriver.IsSoftware(DriverName);
        if (GraphicsDriver.IsSoftware(DriverName)) { flushTuner = new FlushTuner(); AdaptFlushes = true; }
        ApplyFlushes(flushTuner?.Flushes ?? false);
        if (smoothEdges == null && !renderer.smoothEdges)
            Debug.Log($"Software renderer ({DriverName}): edges are not smoothed (--edge-smoothing on to force it)");
        audio = new AudioOutput(mute);
    }

    public bool IsHeadless => false;
    /// <summary>The GL renderer string of the window's driver.</summary>
    public string DriverName { get; }
    /// <summary>Whether quality levels with edge smoothing get their full-screen smoothing pass.</summary>
    public bool SmoothEdges { get => renderer.smoothEdges; set => renderer.smoothEdges = value; }
    public IInputSource Input => input;
    public (int width, int height) WindowSize => (RL.GetScreenWidth(), RL.GetScreenHeight());
    public bool CloseRequested => RL.WindowShouldClose();
    public bool IsSuspended => RL.IsWindowMinimized();
    public double RealTime => RL.GetTime();
    /// <summary>Draw calls and culled renderers of the last frame (for the bench and diagnostics).</summary>
    public (int drawCalls, int culled) LastFrameStats => (renderer.DrawCalls, renderer.CulledRenderers);
    /// <summary>0 lets the frame loop run as fast as it can (bench); the default caps at 60. A cap set here owns the
    /// window from then on: the game's display requests no longer change it.</summary>
    public void SetTargetFps(int fps) { RL.SetTargetFPS(fps); windowOwnedByCaller = true; }
    bool windowOwnedByCaller;
    /// <summary>CPU time of the last frame's scene submission (llvmpipe runs vertex work here; pixels at the swap).</summary>
    internal double SubmitMilliseconds { get; private set; }
    /// <summary>CPU time of the last frame's UI drawing, and of its present (the swap, where llvmpipe shades pixels).</summary>
    internal double UiMilliseconds { get; private set; }
    internal double PresentMilliseconds { get; private set; }
    /// <summary>CPU time of the cameras drawn into their own textures during the update (the city's map), added up
    /// until the bench sets it back to 0.</summary>
    internal double TextureCameraMilliseconds { get; set; }
    /// <summary>Meshes and textures uploaded to the GPU so far.</summary>
    internal int Uploads => renderer.Uploads;
    /// <summary>Meshes, textures and camera targets on the device now.</summary>
    internal (int meshes, int textures, int targets) Resident => renderer.Resident;
    internal int ShadowSizeOverride { get => renderer.shadowSizeOverride; set => renderer.shadowSizeOverride = value; }
    internal Renderer.Passes SkippedPasses { get => renderer.skipped; set => renderer.skipped = value; }
    /// <summary>Bench switches: every caster drawn into the shadow map each frame, and the UI left out.</summary>
    internal bool CacheStaticShadows { get => renderer.cacheStaticShadows; set => renderer.cacheStaticShadows = value; }
    internal int StaticShadowRedraws => renderer.staticShadowRedraws;
    internal bool DrawUi { get; set; } = true;
    /// <summary>Told when the frame is drawn but not yet shown (the bench reads the picture there); null in play.</summary>
    internal Action? beforePresent;
    /// <summary>Hands the scene to the driver before the UI is drawn, so its last pixels are shaded meanwhile.</summary>
    internal bool FlushBeforeUi { get; set; }
    /// <summary>Opaque triangles between the mid-frame flushes when <see cref="FlushEarly"/> is on.</summary>
    internal const int FlushTriangles = 10000;
    /// <summary>On a software rasteriser the driver's threads shade only what was flushed to them, and nothing is
    /// flushed until the swap: the main thread then submits the whole frame while they idle, and waits while they
    /// shade it. On, the frame is flushed after the shadow passes, every <see cref="FlushTriangles"/> opaque
    /// triangles and after the opaque pass, so they shade one part while the next is submitted. A graphics card's
    /// driver schedules its own work: off there. Setting it fixes the choice (the bench's comparisons).</summary>
    internal bool FlushEarly
    {
        get => renderer.flushAfterShadows;
        set { AdaptFlushes = false; ApplyFlushes(value); }
    }
    /// <summary>Whether the flushes follow <see cref="flushTuner"/>, which keeps them only while they pay.</summary>
    internal bool AdaptFlushes { get; set; }
    internal readonly FlushTuner? flushTuner;
    double lastFrameStart = -1;

    void ApplyFlushes(bool on)
    {
        renderer.flushAfterShadows = renderer.flushAfterOpaque = on;
        renderer.flushTriangles = on ? FlushTriangles : 0;
        renderer.flushParts = 0;
    }

    /// <summary>The window's renderer (the bench's render anchor records and replays its submissions).</summary>
    internal Renderer Renderer => renderer;
    public void UseScriptedInput(InputSimulator? simulator) => input = simulator ?? (IInputSource)deviceInput;

    public void Initialize(Runtime runtime)
    {
        runtime.SetService<IRenderDevice>(this);
        runtime.SetService<IRenderWarmUp>(this);
    }

    public void WarmUp(DrawStateList states, int quality) => renderer.QueueWarmUp(states, QualitySettings.levels[Math.Clamp(quality, 0, QualitySettings.levels.Count - 1)]);
    public bool WarmedUp => renderer.WarmedUp;
    public double MillisecondsPerFrame { get => renderer.warmUpBudgetMilliseconds; set => renderer.warmUpBudgetMilliseconds = value; }

    public void Render(Runtime runtime)
    {
        lastRuntime = runtime;
        // The time since the last frame began is the whole last frame: it tells the tuner what its setting cost.
        double start = RL.GetTime();
        if (pendingScreenshot == null)
        {
            if (AdaptFlushes && flushTuner != null && lastFrameStart >= 0) ApplyFlushes(flushTuner.Next(start - lastFrameStart));
            lastFrameStart = start;
        }
        ApplyDisplay();
        RL.BeginDrawing();
        if (pendingScreenshot == null) renderer.WarmUpSlice();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A UI that covers the whole window with opaque pixels (the loading screen) hides the cameras: they are not
        // drawn, though the renderer still does its uploads and releases.
        int cover = -1;
        var ui = DrawUi ? UiRenderer.Prepare(runtime, RL.GetScreenWidth(), RL.GetScreenHeight(), out cover) : null;
        renderer.Marked(Renderer.Mark.UiPrepared);
        renderer.RenderFrame(runtime, RL.GetRenderWidth(), RL.GetRenderHeight(), drawCameras: cover < 0);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        SubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        // UI quads face the other way from the scene's culling; flushing after them also puts them in a screenshot.
        if (FlushBeforeUi) GraphicsDriver.Flush(); else Rlgl.DrawRenderBatchActive();
        if (renderer.recording != null) { renderer.recording.flushedBeforeUi = FlushBeforeUi; renderer.recording.ui.Clear(); }
        Rlgl.DisableBackfaceCulling();
        if (ui != null) UiRenderer.Draw(runtime, renderer, ui, Math.Max(0, cover));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        renderer.Marked(Renderer.Mark.UiDrawn);
        if (pendingScreenshot != null) { screenshotOk = WriteScreen(pendingScreenshot); pendingScreenshot = null; }
        beforePresent?.Invoke();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        UiMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        RL.EndDrawing();
        PresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        renderer.Marked(Renderer.Mark.Presented);
    }

    int displayChanges;

    /// <summary>The window mode, size, V-sync and frame cap the game asked for, once per request.</summary>
    void ApplyDisplay()
    {
        if (DisplaySettings.changes == displayChanges || windowOwnedByCaller) return;
        displayChanges = DisplaySettings.changes;
        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (DisplaySettings.fullscreen != borderless) RL.ToggleBorderlessWindowed();
        var (w, h) = DisplaySettings.windowSize;
        if (!DisplaySettings.fullscreen && w > 0 && h > 0)
        {
            int monitor = RL.GetCurrentMonitor();
            var (fitW, fitH) = DisplayCheck.Fit(w, h, (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor)));
            if ((fitW, fitH) != (RL.GetScreenWidth(), RL.GetScreenHeight())) RL.SetWindowSize(fitW, fitH);
        }
        if (DisplaySettings.vSync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(DisplaySettings.frameCap);
    }

    /// <summary>Draws the current state once more and writes that frame before it is shown (the back buffer is
    /// undefined after a swap).</summary>
    public bool Screenshot(string path)
    {
        if (lastRuntime == null) return false;
        pendingScreenshot = path;
        screenshotOk = false;
        Render(lastRuntime);
        return screenshotOk;
    }

    static unsafe bool WriteScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var pixels = ReadScreen(out int w, out int h);
        File.WriteAllBytes(full, PngCodec.Encode(pixels, w, h));
        return true;
    }

    /// <summary>The window's pixels, bottom row first.</summary>
    static unsafe Color32[] ReadScreen(out int w, out int h)
    {
        var image = RL.LoadImageFromScreen();
        w = image.Width; h = image.Height;
        var px = new Color32[w * h];
        var src = (Color32*)image.Data;
        // raylib returns the screen top row first.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) px[(h - 1 - y) * w + x] = src[y * w + x];
        RL.UnloadImage(image);
        return px;
    }

    void IRenderDevice.RenderCamera(Camera camera)
    {
        var rt = lastRuntime ?? Runtime.Current;
        if (camera.targetTexture == null) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        renderer.RenderToTarget(rt, camera);
        TextureCameraMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void IRenderDevice.RenderCameraWithFrame(Camera camera, bool shadows) => renderer.DrawWithFrame(camera, shadows);

    Color32[]? IRenderDevice.ReadPixels(RenderTexture? target, out int width, out int height)
    {
        if (target != null) return renderer.ReadTarget(target, out width, out height);
        return ReadScreen(out width, out height);
    }

    void IRenderDevice.Release(RenderTexture target) => renderer.Release(target);

    public void PumpAudio(Runtime runtime, float seconds) => audio.Pump(runtime, seconds);

    public void Dispose()
    {
        audio.Dispose();
        renderer.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>Keyboard, mouse and gamepad of the window.</summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (Key key, KeyboardKey rl)[] map = BuildMap();

    static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        });
        return list.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        foreach (var (key, rl) in map) frame.keys[(int)key] = Raylib_cs.Raylib.IsKeyDown(rl);
        var m = Raylib_cs.Raylib.GetMousePosition();
        frame.pointer = new System.Numerics.Vector2(m.X, m.Y);
        frame.pointerDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.rightButtonDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.scroll = Raylib_cs.Raylib.GetMouseWheelMove();
        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            frame.gamepadLeft = new(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            frame.gamepadRight = new(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            frame.gamepadLeftTrigger = (Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            frame.gamepadRightTrigger = (Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            frame.gamepadBack = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft);
            frame.gamepadStart = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            frame.gamepadA = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            frame.gamepadB = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            frame.gamepadY = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp);
            frame.gamepadX = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            frame.gamepadLB = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1);
            frame.gamepadRB = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
            frame.gamepadUp = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            frame.gamepadDown = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            frame.gamepadDPadLeft = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            frame.gamepadDPadRight = Raylib_cs.Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        }
        frame.gamepadConnected = Raylib_cs.Raylib.IsGamepadAvailable(0);
        // Q/E tilt the "device" for the tilt scheme on a keyboard; the gamepad stick does it on a pad.
        float tilt = frame.gamepadLeft.X;
        if (frame.keys[(int)Key.Q]) tilt -= 0.6f;
        if (frame.keys[(int)Key.E]) tilt += 0.6f;
        frame.acceleration = new System.Numerics.Vector3(Math.Clamp(tilt, -1f, 1f), -1f, 0f);
    }
}
