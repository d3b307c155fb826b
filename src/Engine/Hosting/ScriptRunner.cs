/*
 * Drives a running game from text commands. Run takes the lines in order, drops comments and
 * blanks, and hands the rest to Execute, which parses the arguments, changes the simulated input
 * or checks game state, and calls Frame to move the game on. Input set on the simulator reaches
 * the game only when a frame polls it, so the key and pointer commands run at least one frame
 * themselves. Bad arguments and failed expectations are thrown as ScriptFailure, which Run turns
 * into a message with file and line and a result of 1. The current file and line are fields, so
 * one runner handles one script at a time.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Engine.UI;

namespace Stuntfield.Engine.Hosting;

/// <summary>Runs a play script against a running game: one command a line, '#' starts a comment.</summary>
/// <remarks>Commands: wait SECONDS, frames N, press/release/tap KEY, hold KEY SECONDS, click TEXT,
/// pointer-down/pointer-move/pointer-up X Y, drag X1 Y1 X2 Y2 SECONDS (reference 1280×720 coordinates),
/// load-scene INDEX|NAME, expect-scene INDEX|NAME, expect-text TEXT, wait-until-text SECONDS TEXT, expect-pref KEY VALUE,
/// set-pref int|float|string KEY VALUE, screenshot PATH, dump-ui, log TEXT, log-position NAME.</remarks>
public sealed class ScriptRunner
{
    /// <summary>
    /// ToWindow scales from this size to the real window, so a script does not depend on the window
    /// it runs in.
    /// </summary>
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    /// <summary>The longest stretch of game time one command may run, and the most frames: a script that asks for
    /// more is wrong rather than patient.</summary>
    public const double MaxSeconds = 3600;
    /// <summary>
    /// Equals MaxSeconds at 60 frames a second: 3600 × 60 = 216,000.
    /// </summary>
    public const int MaxFrames = 216_000;

    readonly GameHost host;
    /// <summary>
    /// Must be the source the host polls, or key and pointer commands never reach the game.
    /// </summary>
    readonly InputSimulator input;
    readonly Func<float> frameTime;
    readonly TextWriter output;
    string file = "";
    /// <summary>
    /// Counted from 1 and kept as a field so that both the catch in Run and the screenshot notice
    /// can name the current command.
    /// </summary>
    int line;

    /// <param name="frameTime">Seconds each frame advances (fixed when headless, measured in a window).</param>
    public ScriptRunner(GameHost host, InputSimulator input, Func<float> frameTime, TextWriter? output = null)
    {
        this.host = host;
        this.input = input;
        this.frameTime = frameTime;
        this.output = output ?? Console.Out;
    }

    /// <summary>
    /// Run catches this type alone, so an exception of another kind from the game or the host
    /// passes through to the caller.
    /// </summary>
    public sealed class ScriptFailure : Exception
    {
        public ScriptFailure(string message) : base(message) { }
    }

    /// <summary>Runs the script file; returns 0 when it finished, 1 when a command failed (reported on output).</summary>
    public int RunFile(string path)
    {
        if (!File.Exists(path))
        {
            output.WriteLine($"{path}: script file not found");
            return 1;
        }
        return Run(File.ReadAllLines(path), path);
    }

    public int Run(IReadOnlyList<string> lines, string fileName = "script")
    {
        file = fileName;
        try
        {
            for (line = 1; line <= lines.Count; line++)
            {
                var text = lines[line - 1];
                // The first '#' cuts the line wherever it stands, so text given to click, log or
                // expect-text cannot contain one.
                int hash = text.IndexOf('#');
                if (hash >= 0) text = text[..hash];
                text = text.Trim();
                if (text.Length == 0) continue;
                Execute(text);
                // A game that quits ends the script early, and the result is still 0 unless the
                // command itself failed.
                if (host.QuitRequested) break;
            }
            return 0;
        }
        catch (ScriptFailure f)
        {
            output.WriteLine($"{file}:{line}: {f.Message}");
            return 1;
        }
    }

    void Execute(string text)
    {
        var (cmd, rest) = Split(text);
        switch (cmd)
        {
            case "wait": RunFor(Seconds(rest)); break;
            case "frames": for (int i = 0, n = FrameCount(rest); i < n; i++) Frame(); break;
            case "press": input.Press(KeyArg(rest)); Frame(); break;
            case "release": input.Release(KeyArg(rest)); Frame(); break;
            // The first frame shows the key down and the second shows it up again, so the next
            // command starts with the tap complete.
            case "tap": input.Tap(KeyArg(rest)); Frame(); Frame(); break;
            case "hold":
            {
                // Both arguments are parsed before the key goes down, so a bad duration fails
                // without leaving the key pressed.
                var (k, s) = Split(rest);
                var key = KeyArg(k);
                double seconds = Seconds(s);
                input.Press(key);
                RunFor(seconds);
                input.Release(key);
                Frame();
                break;
            }
            case "click": Click(rest); break;
            case "pointer-down": input.PointerDown(Point(rest)); Frame(); break;
            case "pointer-move": input.PointerMove(Point(rest)); Frame(); break;
            case "pointer-up": input.PointerUp(Point(rest)); Frame(); break;
            case "drag": Drag(rest); break;
            case "load-scene":
                Scene(rest, out var def);
                // The index is passed only when looking it up gives back this same definition; a
                // negative index, or one that leads to another scene, falls back to the name.
                SceneManager.LoadScene(def.Index >= 0 && SceneManager.Lookup(def.Index) == def ? def.Index.ToString() : def.Name);
                Frame(); Frame();
                break;
            case "expect-scene":
            {
                var s = SceneManager.GetActiveScene();
                // A whole number is compared with the build index and anything else with the exact
                // name, so a scene named "2" cannot be matched by name.
                bool match = int.TryParse(rest, out var idx) ? s.buildIndex == idx : s.name == rest;
                if (!match) throw new ScriptFailure($"expect-scene {rest} failed: the active scene is {s.buildIndex} \"{s.name}\"");
                break;
            }
            case "expect-text":
                // Checks what is shown now and runs no frame. Part of a shown text is enough, but
                // case matters.
                if (!TextShown(rest)) throw new ScriptFailure($"expect-text \"{rest}\" failed: {ShownTexts()}");
                break;
            case "expect-no-text":
                if (TextShown(rest)) throw new ScriptFailure($"expect-no-text \"{rest}\" failed: {ShownTexts()}");
                break;
            case "wait-until-text":
            {
                // Waits on game time, so a slow window (whose frames are capped) waits as long in the game.
                var (s, wanted) = Split(rest);
                if (wanted.Length == 0) throw new ScriptFailure("usage: wait-until-text SECONDS TEXT");
                double seconds = Seconds(s);
                // The text is looked for before the deadline is tested, so text already shown
                // costs no frame and text that appears on the last frame still passes. Quitting
                // while it is missing counts as a failure.
                double end = host.Runtime.time.unscaledTime + seconds - 1e-6;
                while (!TextShown(wanted))
                {
                    if (host.Runtime.time.unscaledTime >= end || host.QuitRequested)
                        throw new ScriptFailure($"wait-until-text {s} \"{wanted}\" failed: not shown within {s} s; {ShownTexts()}");
                    Frame();
                }
                break;
            }
            case "expect-pref":
            {
                var (key, want) = Split(rest);
                var seen = SavedText(key);
                if (!PrefMatches(seen, want))
                    throw new ScriptFailure($"expect-pref {key} {want} failed: saw {(seen == null ? "no value" : seen)}");
                break;
            }
            case "wait-until-pref":
            {
                // For what arrives from outside the game (a download): game time runs on while it is awaited.
                var (s, r2) = Split(rest);
                var (key, want) = Split(r2);
                if (key.Length == 0) throw new ScriptFailure("usage: wait-until-pref SECONDS KEY VALUE");
                // Follows the same order as wait-until-text: match first, then deadline, then one
                // more frame. An unsaved key reads as null and simply keeps the wait going.
                double end = host.Runtime.time.unscaledTime + Seconds(s) - 1e-6;
                while (!PrefMatches(SavedText(key), want))
                {
                    if (host.Runtime.time.unscaledTime >= end || host.QuitRequested)
                        throw new ScriptFailure($"wait-until-pref {s} {key} {want} failed: saw {SavedText(key) ?? "no value"}");
                    Frame();
                }
                break;
            }
            case "set-pref":
            {
                var (kind, r2) = Split(rest);
                var (key, value) = Split(r2);
                if (key.Length == 0 || kind is not ("int" or "float" or "string"))
                    throw new ScriptFailure($"set-pref needs int|float|string KEY VALUE, got \"{rest}\"");
                // "NaN" and "Infinity" parse as floats, so they need this check of their own
                // before the value is stored.
                if (kind == "float" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsFinite(f))
                    throw new ScriptFailure($"set-pref needs a finite number for float {key}, got \"{value}\"");
                if (!PlayerPrefs.SetFromText(kind, key, value))
                    throw new ScriptFailure(kind == "int"
                        ? $"set-pref needs a whole number from {int.MinValue} to {int.MaxValue} for int {key}, got \"{value}\""
                        : $"set-pref needs a finite number for float {key}, got \"{value}\"");
                break;
            }
            case "screenshot":
                if (rest.Length == 0) throw new ScriptFailure("screenshot needs a PATH");
                // Runs a frame first so the picture shows the effect of the commands before it.
                // Without a window the command only prints a notice, and the script goes on.
                Frame();
                if (!host.Backend.Screenshot(rest))
                    output.WriteLine($"{file}:{line}: screenshot skipped (no window)");
                break;
            case "dump-ui": output.WriteLine(UiAutomation.Dump()); break;
            case "log": output.WriteLine(rest); Debug.Log(rest); break;
            case "log-position": LogPosition(rest); break;
            default: throw new ScriptFailure($"unknown command \"{cmd}\"");
        }
    }

    /// <summary>Prints an object's position exactly (found by name, else by tag), so runs can be compared.</summary>
    void LogPosition(string nameOrTag)
    {
        var go = GameObject.Find(nameOrTag) ?? GameObject.FindWithTag(nameOrTag);
        if (go == null) throw new ScriptFailure($"no object named or tagged \"{nameOrTag}\"");
        var p = go.transform.position;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // The "R" format prints enough digits to read back the same float, and the invariant
        // culture keeps the decimal point the same on every machine.
        output.WriteLine($"position {nameOrTag} {p.X.ToString("R", c)} {p.Y.ToString("R", c)} {p.Z.ToString("R", c)}");
    }

    static bool TextShown(string text) => UiAutomation.ShownTexts().Any(t => t.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Lists at most 40 texts, which keeps a failure message readable on a crowded screen.
    /// </summary>
    static string ShownTexts() => $"shown texts are [{string.Join(" | ", UiAutomation.ShownTexts().Take(40))}]";

    /// <summary>
    /// Null stands for both no current store and no such key; callers report either as "no value".
    /// </summary>
    static string? SavedText(string key) => PlayerPrefs.CurrentStore?.TryGet(key, out var v) == true ? v.ToString() : null;

    static bool PrefMatches(string? seen, string want)
    {
        if (seen == null) return false;
        if (seen == want) return true;
        // Numbers written differently still match, such as "1" and "1.0". The tolerance is 0.0001
        // for wanted values up to 1 in size and grows with them beyond that: 5000 accepts a
        // difference of 0.5.
        return double.TryParse(seen, NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
            && Math.Abs(a - b) <= 1e-4 * Math.Max(1, Math.Abs(b));
    }

    void Click(string text)
    {
        if (text.Length == 0) throw new ScriptFailure("click needs a TEXT");
        // The point found is used as window pixels, without ToWindow, and is looked up once: the
        // release lands there even if the control has moved meanwhile.
        var at = UiAutomation.FindClickable(text);
        if (at == null) throw new ScriptFailure($"click \"{text}\" failed: no shown, interactable control has that name or text");
        // Press and release need a frame each, because the interface finds them by comparing the
        // pointer with the frame before.
        input.PointerDown(at.Value);
        Frame();
        input.PointerUp(at.Value);
        Frame();
    }

    void Drag(string rest)
    {
        var n = Numbers(rest, 5, "drag X1 Y1 X2 Y2 SECONDS");
        var a = ToWindow(n[0], n[1]);
        var b = ToWindow(n[2], n[3]);
        // Numbers lets negatives through, which suits coordinates, so the duration is parsed again
        // by Seconds to refuse a negative or overlong one.
        double seconds = Seconds(rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[4]);
        input.PointerDown(a);
        Frame();
        double start = host.Runtime.time.unscaledTime;
        // Time counts from after the press frame. If frames add 0.25 s, a 1 s drag moves to 0,
        // 0.25, 0.5 and 0.75 of the way here; a 0 s drag skips the loop.
        while (host.Runtime.time.unscaledTime - start < seconds)
        {
            float t = seconds <= 0 ? 1f : (float)Math.Clamp((host.Runtime.time.unscaledTime - start) / seconds, 0, 1);
            input.PointerMove(Vector2.Lerp(a, b, t));
            Frame();
        }
        // The loop stops short of the end point, so the pointer is put exactly there for a frame
        // before it is released.
        input.PointerMove(b);
        Frame();
        input.PointerUp(b);
        Frame();
    }

    void RunFor(double seconds)
    {
        // The small margin absorbs rounding: if five frames of 0.1 s add up to slightly under 0.5,
        // "wait 0.5" does not run a sixth. A wait of 0 runs no frame.
        double end = host.Runtime.time.unscaledTime + seconds - 1e-6;
        while (host.Runtime.time.unscaledTime < end && !host.QuitRequested) Frame();
    }

    void Frame() => host.RunFrame(frameTime());

    static void Scene(string arg, out SceneDefinition def)
    {
        // A whole number is looked up as an index only, with no second try as a name.
        var d = int.TryParse(arg, out var i) ? SceneManager.Lookup(i) : SceneManager.Lookup(arg);
        def = d ?? throw new ScriptFailure($"load-scene {arg} failed: no such scene in the build list");
    }

    static (string head, string rest) Split(string s)
    {
        s = s.Trim();
        // Cuts at the first space or tab only, so "string name Big Red" gives "string" and "name
        // Big Red", and spaces inside the last argument survive. With no blank, the rest is empty,
        // never null.
        int sp = s.IndexOfAny(new[] { ' ', '\t' });
        return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..].Trim());
    }

    static double Number(string s)
    {
        // An empty argument fails to parse, so a bare "wait" stops the script here. NaN passes the
        // test for negatives and is caught by IsFinite.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || !double.IsFinite(v))
            throw new ScriptFailure($"expected a number, got \"{s}\"");
        return v;
    }

    static double Seconds(string s)
    {
        double v = Number(s);
        if (v > MaxSeconds) throw new ScriptFailure($"\"{s}\" seconds is more than one command may run ({MaxSeconds} s)");
        return v;
    }

    static int FrameCount(string s)
    {
        double v = Number(s);
        // Judges the value and not its spelling: "2.0" and "1e3" are accepted, "2.5" is not.
        if (v != Math.Floor(v)) throw new ScriptFailure($"expected a whole number of frames, got \"{s}\"");
        // Checked before the cast, so the value always fits an int.
        if (v > MaxFrames) throw new ScriptFailure($"\"{s}\" frames is more than one command may run ({MaxFrames})");
        return (int)v;
    }

    static double[] Numbers(string s, int count, string usage)
    {
        var parts = s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new ScriptFailure($"usage: {usage}");
        // Negative values are allowed, so a pointer can be placed outside the window.
        return parts.Select(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : throw new ScriptFailure($"expected a number, got \"{p}\"")).ToArray();
    }
    static Key KeyArg(string s) => KeyNames.TryParse(s, out var k) ? k : throw new ScriptFailure($"unknown key \"{s}\"");

    Vector2 Point(string s)
    {
        var n = Numbers(s, 2, "X Y");
        return ToWindow(n[0], n[1]);
    }
    /// <summary>Reference 1280×720 coordinates to window pixels.</summary>
    Vector2 ToWindow(double x, double y)
    {
        // Read on each call, so a resized window is respected. The axes scale separately: in a
        // 1920×1080 window, 640 360 becomes 960 540.
        var (w, h) = host.Backend.WindowSize;
        return new Vector2((float)(x * w / ReferenceWidth), (float)(y * h / ReferenceHeight));
    }
}
