using Raylib_cs;
using Stuntfield.Engine.Hosting;

namespace Stuntfield.Engine.Raylib;

/// <summary>The desktop window: drawing, input and audio through raylib.</summary>
public sealed class RaylibBackend : IPlatformBackend, IScriptableInput
{
    readonly RaylibInput deviceInput = new();
    IInputSource input;
    readonly AudioOutput audio;

    public RaylibBackend(int width, int height, bool mute)
    {
        input = deviceInput;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(width, height, "Stuntfield");
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(60);
        audio = new AudioOutput(mute);
    }

    public bool IsHeadless => false;
    public IInputSource Input => input;
    public (int width, int height) WindowSize => (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();
    public double RealTime => Raylib_cs.Raylib.GetTime();
    public void UseScriptedInput(InputSimulator? simulator) => input = simulator ?? (IInputSource)deviceInput;
    public void Initialize(Runtime runtime) { }

    public void Render(Runtime runtime)
    {
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleFullscreen();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 230, 255));
        UiRenderer.Draw(runtime);
        Raylib_cs.Raylib.EndDrawing();
    }

    public bool Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        bool ok = Raylib_cs.Raylib.ExportImage(image, full);
        Raylib_cs.Raylib.UnloadImage(image);
        return ok;
    }

    public void PumpAudio(Runtime runtime, float seconds) => audio.Pump(runtime, seconds);

    public void Dispose()
    {
        audio.Dispose();
        Raylib_cs.Raylib.CloseWindow();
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
        }
        // Q/E tilt the "device" for the tilt scheme on a keyboard; the gamepad stick does it on a pad.
        float tilt = frame.gamepadLeft.X;
        if (frame.keys[(int)Key.Q]) tilt -= 0.6f;
        if (frame.keys[(int)Key.E]) tilt += 0.6f;
        frame.acceleration = new System.Numerics.Vector3(Math.Clamp(tilt, -1f, 1f), -1f, 0f);
    }
}
