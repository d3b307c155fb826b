using System.Text;
using Stuntfield.Engine;

namespace Stuntfield.Controls;

/// <summary>What the player can do at the wheel from the keyboard or a gamepad.</summary>
public enum DriveAction { Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Boost, Repair, ResetCar, Camera, Pause, GearUp, GearDown }

/// <summary>Why a binding was not made.</summary>
public enum BindResult { Bound, InUse, Reserved, Unchanged }

/// <summary>The player's keys and gamepad controls for every <see cref="DriveAction"/>: two of each per action,
/// saved under keys of their own ("KeyBinding" / "PadBinding" + the action's name) and read back whole, so a
/// damaged entry falls back to that action's defaults instead of leaving it with nothing.</summary>
public sealed class Bindings
{
    public const int Slots = 2;
    public const string KeyPrefix = "KeyBinding", PadPrefix = "PadBinding";
    /// <summary>Keys the game keeps for itself: Escape backs out and cancels a capture, F11 switches fullscreen, Tab
    /// and Enter move the focus mark over the on-screen controls and press the marked one.</summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.F11, Key.Tab, Key.Enter };

    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    /// <summary>The factory layout: the keys the game has always had, and a common pad layout.</summary>
    static readonly (DriveAction action, string label, Key k1, Key k2, PadInput p1, PadInput p2)[] Defaults =
    {
        (DriveAction.Accelerate, "ACCELERATE", Key.W, Key.UpArrow, PadInput.RightTrigger, PadInput.None),
        (DriveAction.Brake, "BRAKE / REVERSE", Key.S, Key.DownArrow, PadInput.LeftTrigger, PadInput.None),
        (DriveAction.SteerLeft, "STEER LEFT", Key.A, Key.LeftArrow, PadInput.LeftStickLeft, PadInput.DPadLeft),
        (DriveAction.SteerRight, "STEER RIGHT", Key.D, Key.RightArrow, PadInput.LeftStickRight, PadInput.DPadRight),
        (DriveAction.Handbrake, "HANDBRAKE", Key.Space, Key.None, PadInput.A, PadInput.None),
        (DriveAction.Boost, "BOOST", Key.LeftShift, Key.RightShift, PadInput.X, PadInput.None),
        (DriveAction.Repair, "REPAIR", Key.R, Key.None, PadInput.LeftBumper, PadInput.None),
        (DriveAction.ResetCar, "RESET CAR", Key.T, Key.Backspace, PadInput.Y, PadInput.None),
        (DriveAction.Camera, "CAMERA", Key.C, Key.None, PadInput.RightBumper, PadInput.None),
        (DriveAction.Pause, "PAUSE", Key.Escape, Key.None, PadInput.Start, PadInput.None),
        (DriveAction.GearUp, "GEAR UP", Key.Period, Key.None, PadInput.DPadUp, PadInput.None),
        (DriveAction.GearDown, "GEAR DOWN", Key.Comma, Key.None, PadInput.DPadDown, PadInput.None),
    };

    readonly Key[,] keys = new Key[Actions.Length, Slots];
    readonly PadInput[,] pads = new PadInput[Actions.Length, Slots];

    sealed class Cache { public Bindings? current; }

    /// <summary>The saved bindings, read once per game and kept until they change.</summary>
    public static Bindings Current
    {
        get
        {
            var c = Runtime.Current.GetService<Cache>();
            if (c == null) { c = new Cache(); Runtime.Current.SetService(c); }
            return c.current ??= Load();
        }
    }

    public static string Label(DriveAction a) => Defaults[(int)a].label;
    public static string KeySaveName(DriveAction a) => KeyPrefix + a;
    public static string PadSaveName(DriveAction a) => PadPrefix + a;

    public Key GetKey(DriveAction a, int slot) => keys[(int)a, slot];
    public PadInput GetPad(DriveAction a, int slot) => pads[(int)a, slot];

    /// <summary>The player's current keys (and pad controls) for an action as the guide cards and help show them:
    /// "W / UP", "T / BACKSPACE"; with <paramref name="gamepad"/> the pad's: "RT".</summary>
    public static string Describe(DriveAction action, bool gamepad = false) => Current.DescribeOwn(action, gamepad);

    /// <summary>What <see cref="Describe"/> says of an action with nothing bound.</summary>
    public const string Unbound = "UNBOUND";

    public string DescribeOwn(DriveAction action, bool gamepad)
    {
        var parts = new List<string>(Slots);
        for (int s = 0; s < Slots; s++)
        {
            if (gamepad) { if (pads[(int)action, s] is var p and not PadInput.None) parts.Add(PadInputs.Label(p)); }
            else if (keys[(int)action, s] is var k and not Key.None) parts.Add(KeyLabel(k));
        }
        return parts.Count == 0 ? Unbound : string.Join(" / ", parts);
    }

    /// <summary>True while the action's keys (or pad controls) are the factory ones.</summary>
    public bool IsDefault(DriveAction a, bool gamepad)
    {
        var d = Defaults[(int)a];
        return gamepad ? pads[(int)a, 0] == d.p1 && pads[(int)a, 1] == d.p2 : keys[(int)a, 0] == d.k1 && keys[(int)a, 1] == d.k2;
    }

    /// <summary>One slot's key or pad control as the guide cards write it ("I", "Up", "Left Shift", "PAD B"); empty
    /// for an empty slot.</summary>
    public string Name(DriveAction a, int slot, bool gamepad)
    {
        if (gamepad) return pads[(int)a, slot] is var p and not PadInput.None ? PadInputs.Label(p) : "";
        return keys[(int)a, slot] is var k and not Key.None ? TitleCase(KeyLabel(k)) : "";
    }

    static string TitleCase(string text) =>
        string.Join(' ', text.Split(' ').Select(w => w.Length <= 1 ? w : char.ToUpperInvariant(w[0]) + w[1..].ToLowerInvariant()));

    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "-",
        Key.UpArrow => "UP", Key.DownArrow => "DOWN", Key.LeftArrow => "LEFT", Key.RightArrow => "RIGHT",
        Key.LeftShift => "LEFT SHIFT", Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL", Key.RightControl => "RIGHT CTRL", Key.LeftAlt => "LEFT ALT", Key.RightAlt => "RIGHT ALT",
        Key.Escape => "ESC", Key.Backspace => "BACKSPACE", Key.Period => ".", Key.Comma => ",", Key.Minus => "-", Key.Equals => "=", Key.Slash => "/",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>True while any key bound to the action is held.</summary>
    public bool Held(DriveAction a)
    {
        for (int s = 0; s < Slots; s++) if (keys[(int)a, s] is var k and not Key.None && Input.GetKey(k)) return true;
        return false;
    }

    public bool Pressed(DriveAction a)
    {
        for (int s = 0; s < Slots; s++) if (keys[(int)a, s] is var k and not Key.None && Input.GetKeyDown(k)) return true;
        for (int s = 0; s < Slots; s++) if (pads[(int)a, s] is var p and not PadInput.None && Input.GetPadButtonDown(p)) return true;
        return false;
    }

    /// <summary>How far the action is pressed, 0..1: 1 while a bound key is held, else the furthest bound pad control.</summary>
    public float Amount(DriveAction a)
    {
        if (Held(a)) return 1f;
        float v = 0f;
        for (int s = 0; s < Slots; s++)
            if (pads[(int)a, s] is var p and not PadInput.None)
            {
                float amount = Input.GetPad(p);
                // A stick rests a little off centre; below the dead zone it is not pressed.
                if (PadInputs.IsAnalogue(p) && amount < StickDeadZone) amount = 0f;
                v = MathF.Max(v, amount);
            }
        return v;
    }
    public const float StickDeadZone = 0.15f;

    /// <summary>The action a key already drives, if any.</summary>
    public DriveAction? ActionOf(Key k)
    {
        foreach (var a in Actions) for (int s = 0; s < Slots; s++) if (keys[(int)a, s] == k) return a;
        return null;
    }

    public DriveAction? ActionOf(PadInput p)
    {
        foreach (var a in Actions) for (int s = 0; s < Slots; s++) if (pads[(int)a, s] == p) return a;
        return null;
    }

    /// <summary>Binds a key to one slot of an action and saves it; a key another action (or the other slot) uses is
    /// refused, and so is a key the game keeps. <see cref="Key.None"/> clears the slot.</summary>
    public BindResult SetKey(DriveAction a, int slot, Key k, out DriveAction? owner)
    {
        owner = null;
        if (keys[(int)a, slot] == k) return BindResult.Unchanged;
        if (k != Key.None)
        {
            if (Array.IndexOf(ReservedKeys, k) >= 0 && !(a == DriveAction.Pause && k == Key.Escape)) return BindResult.Reserved;
            owner = ActionOf(k);
            if (owner != null) return BindResult.InUse;
        }
        keys[(int)a, slot] = k;
        Save(a);
        return BindResult.Bound;
    }

    public BindResult SetPad(DriveAction a, int slot, PadInput p, out DriveAction? owner)
    {
        owner = null;
        if (pads[(int)a, slot] == p) return BindResult.Unchanged;
        if (p != PadInput.None)
        {
            // The pad's Back button is the device back key, as Escape is on the keyboard.
            if (p == PadInput.Back) return BindResult.Reserved;
            owner = ActionOf(p);
            if (owner != null) return BindResult.InUse;
        }
        pads[(int)a, slot] = p;
        Save(a);
        return BindResult.Bound;
    }

    /// <summary>Puts every action back on the factory layout and saves it.</summary>
    public void ResetToDefaults()
    {
        FillDefaults();
        foreach (var a in Actions) Save(a);
    }

    void FillDefaults()
    {
        foreach (var d in Defaults)
        {
            keys[(int)d.action, 0] = d.k1; keys[(int)d.action, 1] = d.k2;
            pads[(int)d.action, 0] = d.p1; pads[(int)d.action, 1] = d.p2;
        }
    }

    void Save(DriveAction a)
    {
        PlayerPrefs.SetString(KeySaveName(a), Join(keys[(int)a, 0].ToString(), keys[(int)a, 1].ToString()));
        PlayerPrefs.SetString(PadSaveName(a), Join(pads[(int)a, 0].ToString(), pads[(int)a, 1].ToString()));
    }

    static string Join(string a, string b) => new StringBuilder(a).Append(' ').Append(b).ToString();

    static Bindings Load()
    {
        var b = new Bindings();
        b.FillDefaults();
        foreach (var a in Actions)
        {
            if (Parse<Key>(PlayerPrefs.GetString(KeySaveName(a), ""), Key.Count) is { } k) { b.keys[(int)a, 0] = k[0]; b.keys[(int)a, 1] = k[1]; }
            if (Parse<PadInput>(PlayerPrefs.GetString(PadSaveName(a), ""), PadInput.Count) is { } p) { b.pads[(int)a, 0] = p[0]; b.pads[(int)a, 1] = p[1]; }
        }
        b.DropDuplicates();
        return b;
    }

    /// <summary>Two names of the enum, space separated; null (the defaults) for anything else.</summary>
    static T[]? Parse<T>(string text, T count) where T : struct, Enum
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != Slots) return null;
        var result = new T[Slots];
        for (int i = 0; i < Slots; i++)
        {
            if (!Enum.TryParse(parts[i], false, out T v) || !Enum.IsDefined(v) || v.Equals(count)) return null;
            result[i] = v;
        }
        return result;
    }

    /// <summary>Saved entries edited by hand (or defaults mixed with a saved layout) can name one key twice; the
    /// first action keeps it, so one press never drives two actions.</summary>
    void DropDuplicates()
    {
        var seenKeys = new HashSet<Key>();
        var seenPads = new HashSet<PadInput>();
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
            {
                if (keys[(int)a, s] is var k and not Key.None && !seenKeys.Add(k)) keys[(int)a, s] = Key.None;
                if (pads[(int)a, s] is var p and not PadInput.None && !seenPads.Add(p)) pads[(int)a, s] = PadInput.None;
            }
    }
}
