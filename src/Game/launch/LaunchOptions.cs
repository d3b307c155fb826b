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
    public int? Quality;
    public bool Mute;
    public bool Cheats;
    public bool Autopilot;
    public string? KivraUrl;
    /// <summary>Edge smoothing at the qualities that have it; null: on, except on a software rasteriser.</summary>
    public bool? EdgeSmoothing;

    public const string Usage = """
        Usage: Stuntfield [options]
          --data-dir DIR         folder for saved state, logs and screenshots
          --headless             run without a window (fixed frame time, as fast as possible)
          --frames N             stop after N frames
          --frame-time SECONDS   frame time when headless (default 1/60)
          --scene INDEX|NAME     first scene (default 0, the boot scene)
          --script FILE          drive the game with a play script
          --seed N               seed for generated content
          --screenshot PATH      after --frames N, write the window's picture and exit
          --size WxH             window size (default 1280x720)
          --quality 0|1|2        graphics quality for this run
          --mute                 no sound
          --cheats               enable the test-money button
          --autopilot            the computer drives the player's car
          --kivra-url URL        the remote-settings server
          --edge-smoothing MODE  auto|on|off: smooth edges at high quality (auto: not on a software renderer)
        """;

    /// <summary>Parses the arguments; returns null and an error text when they are wrong.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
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
                        o.FrameTime = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (!(o.FrameTime > 0f && o.FrameTime <= 1f)) throw new FormatException("--frame-time must be in (0, 1]");
                        o.FrameTimeGiven = true;
                        break;
                    case "--scene": o.Scene = Next(); break;
                    case "--script": o.Script = Next(); break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--size":
                    {
                        var parts = Next().ToLowerInvariant().Split('x');
                        if (parts.Length != 2) throw new FormatException("--size must be WxH");
                        o.Width = PositiveInt(parts[0], a); o.Height = PositiveInt(parts[1], a);
                        break;
                    }
                    case "--quality":
                        o.Quality = int.Parse(Next(), CultureInfo.InvariantCulture);
                        if (o.Quality is < 0 or > 2) throw new FormatException("--quality must be 0, 1 or 2");
                        break;
                    case "--mute": o.Mute = true; break;
                    case "--cheats": o.Cheats = true; break;
                    case "--autopilot": o.Autopilot = true; break;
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
        return o;
    }

    static int PositiveInt(string s, string option)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw new FormatException($"{option} needs a positive whole number, got {s}");
        return v;
    }
}
