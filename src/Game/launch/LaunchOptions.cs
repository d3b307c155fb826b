using System.Globalization;

namespace Stuntfield.Launch;

/// <summary>The game's command line.</summary>
public sealed class LaunchOptions
{
    public string? DataDir;
    public bool Headless;
    public int? Frames;
    public float FrameTime = 1f / 60f;
    public bool FrameTimeGiven;
    public string Scene = "0";
    public string? Script;
    public int Seed = 1;
    public string? Screenshot;
    public int Width = 1280, Height = 720;
    /// <summary>The window size came from the command line: it wins over the saved one for this run.</summary>
    public bool SizeGiven;
    public int? Quality;
    public bool Mute;
    public bool Cheats;
    public bool Autopilot;
    /// <summary>A recorded run (a ghost file) to play back on its level, after which the game exits.</summary>
    public string? Replay;
    /// <summary>The city mission the autopilot plays (its index in the mission table); none: every mission in turn.</summary>
    public int? Mission;
    /// <summary>The remote-settings server; null when none is set.</summary>
    public string? KivraUrl;
    /// <summary>Edge smoothing at the qualities that have it; null: on, except on a software rasteriser.</summary>
    public bool? EdgeSmoothing;
    /// <summary>The folder of fonts, levels and settings files; null keeps the engine's default.</summary>
    public string? AssetsDir;
    /// <summary>The file of outside links; null reads the one under the assets folder.</summary>
    public string? LinksFile;
    /// <summary>Crash testing: print every journal write of the saved-state store.</summary>
    public bool StoreTrace;
    /// <summary>Crash testing: kill the process right after this journal write; null never.</summary>
    public int? StoreStopAt;
    /// <summary>Open the save file without write access, as one the system refuses to write.</summary>
    public bool StoreReadOnly;

    /// <summary>Window sizes the renderer takes: its frame buffers grow with the window, and an 8K window is the
    /// largest a desktop shows (a window is further fitted to the screen when it opens).</summary>
    public const int MinWindowSide = 64, MaxWindowWidth = 7680, MaxWindowHeight = 4320;
    /// <summary>The attribution service's developer key and app id; null when not set.</summary>
    public string? AttributionDevKey, AttributionAppId;

    public static readonly string Usage = "Usage: Stuntfield [options]\n" + GameSettings.OptionLines();

    /// <summary>Parses the arguments, then fills what they leave open from the environment (see
    /// <see cref="GameSettings"/>); returns null and an error text when they are wrong.</summary>
    /// <param name="environment">Reads a variable; the process environment when null.</param>
    public static LaunchOptions? Parse(string[] args, out string? error, Func<string, string?>? environment = null)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--headless": o.Headless = true; break;
                    case "--frames": o.Frames = PositiveInt(Next(), a); break;
                    case "--frame-time":
                    {
                        var v = Next();
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.FrameTime) || !(o.FrameTime > 0f && o.FrameTime <= 1f))
                            throw new FormatException($"--frame-time needs seconds above 0 and at most 1, got {v}");
                        o.FrameTimeGiven = true;
                        break;
                    }
                    case "--scene": o.Scene = Next(); break;
                    case "--script": o.Script = Next(); break;
                    case "--seed":
                    {
                        var v = Next();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed))
                            throw new FormatException($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, got {v}");
                        break;
                    }
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--size":
                    {
                        var v = Next();
                        var parts = v.ToLowerInvariant().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height))
                            throw new FormatException($"--size needs WIDTHxHEIGHT in pixels, got {v}");
                        if (o.Width is < MinWindowSide or > MaxWindowWidth || o.Height is < MinWindowSide or > MaxWindowHeight)
                            throw new FormatException($"--size must be from {MinWindowSide}x{MinWindowSide} to {MaxWindowWidth}x{MaxWindowHeight}, got {v}");
                        o.SizeGiven = true;
                        break;
                    }
                    case "--quality":
                    {
                        var v = Next();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var q) || q is < 0 or > 2)
                            throw new FormatException($"--quality must be 0, 1 or 2, got {v}");
                        o.Quality = q;
                        break;
                    }
                    case "--mute": o.Mute = true; break;
                    case "--cheats": o.Cheats = true; break;
                    case "--autopilot": o.Autopilot = true; break;
                    case "--replay": o.Replay = Next(); break;
                    case "--mission": o.Mission = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--kivra-url": o.KivraUrl = Next(); break;
                    case "--edge-smoothing":
                        o.EdgeSmoothing = Next().ToLowerInvariant() switch
                        {
                            "auto" => null,
                            "on" => true,
                            "off" => false,
                            _ => throw new FormatException("--edge-smoothing must be auto, on or off"),
                        };
                        break;
                    case "--help" or "-h": error = Usage; return null;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e) { error = e.Message + "\n" + Usage; return null; }
            catch (OverflowException e) { error = e.Message + "\n" + Usage; return null; }
        }
        o.FillFromEnvironment(environment ?? Environment.GetEnvironmentVariable);
        return o;
    }

    /// <summary>The settings the command line left open, from their variables; blank variables count as unset.</summary>
    public void FillFromEnvironment(Func<string, string?> environment)
    {
        string? Read(string name) => environment(name) is { } v && !string.IsNullOrWhiteSpace(v) ? v : null;
        DataDir ??= Read(GameSettings.DataDirVariable);
        KivraUrl ??= Read(GameSettings.KivraUrlVariable);
        AssetsDir ??= Read(GameSettings.AssetsVariable);
        LinksFile ??= Read(GameSettings.LinksVariable);
        StoreTrace |= Read(GameSettings.StoreTraceVariable) == "1";
        StoreReadOnly |= Read(GameSettings.StoreReadOnlyVariable) == "1";
        if (int.TryParse(Read(GameSettings.StoreStopAtVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stop) && stop > 0)
            StoreStopAt ??= stop;
        AttributionDevKey ??= Read(GameSettings.AttributionDevKeyVariable);
        AttributionAppId ??= Read(GameSettings.AttributionAppIdVariable);
    }

    static int PositiveInt(string s, string option)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw new FormatException($"{option} needs a positive whole number, got {s}");
        return v;
    }
}
