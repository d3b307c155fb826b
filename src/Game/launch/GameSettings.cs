using Stuntfield.Kivra;

namespace Stuntfield.Launch;

/// <summary>One setting of a run: the command-line option and environment variable it is read from, in that
/// order, and what applies when neither is given.</summary>
public sealed record Setting(string Option, string? Value, string? Variable, string Default, string Meaning)
{
    /// <summary>"--data-dir DIR", or the bare option for a switch.</summary>
    public string Usage => Value is null ? Option : Option + " " + Value;
}

/// <summary>Every setting the game reads at launch, in one table: the usage text, the README's table and the
/// environment fallbacks of <see cref="LaunchOptions"/> come from here.</summary>
/// <remarks>A setting is read from its option first, then its variable, then its default. Settings that change during
/// play (volume, quality, controls) are saved keys, not launch settings.</remarks>
public static class GameSettings
{
    public const string DataDirVariable = "STUNTFIELD_DATA_DIR", AssetsVariable = "STUNTFIELD_ASSETS",
        LinksVariable = "STUNTFIELD_LINKS";
    /// <summary>Crash testing of the saved-state store (see <see cref="LaunchOptions.StoreTrace"/>).</summary>
    public const string StoreTraceVariable = "STUNTFIELD_STORE_TRACE", StoreStopAtVariable = "STUNTFIELD_STORE_STOP_AT",
        StoreReadOnlyVariable = "STUNTFIELD_STORE_READONLY";
    /// <summary>The attribution service's developer key and app id.</summary>
    public const string AttributionDevKeyVariable = "STUNTFIELD_ATTRIBUTION_DEV_KEY", AttributionAppIdVariable = "STUNTFIELD_ATTRIBUTION_APP_ID";
    /// <summary>The Kivra library, a module of its own, resolves this one itself in the same order for any host.</summary>
    public const string KivraUrlVariable = KivraServerAddress.EnvironmentVariable;

    /// <summary>The links file under the assets folder when <see cref="LinksVariable"/> names none.</summary>
    public const string DefaultLinksFile = "settings/links.json";

    public static readonly IReadOnlyList<Setting> All = new Setting[]
    {
        new("--data-dir", "DIR", DataDirVariable, "$XDG_DATA_HOME/Stuntfield (~/.local/share/Stuntfield)", "folder for saved state, the log and screenshots"),
        new("--headless", null, null, "off", "run without a window: fixed frame time, as fast as the machine allows"),
        new("--frames", "N", null, "run until the game quits", "stop after N frames"),
        new("--frame-time", "SECONDS", null, "1/60", "frame time when headless"),
        new("--scene", "INDEX|NAME", null, "0, the boot scene", "first scene"),
        new("--script", "FILE", null, "none", "drive the game with a play script"),
        new("--seed", "N", null, "1", "seed for generated content"),
        new("--screenshot", "PATH", null, "none", "after --frames N, write the window's picture as PNG and exit"),
        new("--size", "WxH", null, "1280x720", "window size, 64x64 to 7680x4320 (fitted to the screen)"),
        new("--quality", "0|1|2", null, "the saved \"Quality\"", "graphics quality for this run"),
        new("--mute", null, null, "off", "no sound"),
        new("--cheats", null, null, "off", "show the test-money button on the main menu"),
        new("--autopilot", null, null, "off", "the computer drives the player's car along the track"),
        new("--replay", "FILE", null, "none", "play a recorded run (a ghost file from the data folder's ghosts/) on its level, then exit"),
        new("--mission", "N", null, "every mission in turn", "in the city, the mission the autopilot plays (0 = the first)"),
        new("--edge-smoothing", "auto|on|off", null, "auto: on, except on a software renderer", "smooth edges at the qualities that have it"),
        new("--kivra-url", "URL", KivraUrlVariable, "none (remote settings off)", "the remote-settings server"),
        new("", null, AssetsVariable, "assets/ next to the executable, else the source tree's", "folder of fonts, levels and settings files"),
        new("", null, LinksVariable, "<assets>/" + DefaultLinksFile, "file of the outside links the game opens"),
        new("", null, StoreTraceVariable, "off", "1: print every journal write of the saved state (\"store write N KEY\", \"store commit N\")"),
        new("", null, StoreStopAtVariable, "off", "N: kill the process right after journal write N, as a crash would (crash tests)"),
        new("", null, StoreReadOnlyVariable, "off", "1: open prefs.db as a file the system will not let the game write"),
        new("", null, AttributionDevKeyVariable, "none", "developer key of the attribution service (never logged)"),
        new("", null, AttributionAppIdVariable, "none", "app id the attribution service reports under"),
    };

    /// <summary>The options part of the usage text, one line per command-line setting.</summary>
    public static string OptionLines()
    {
        var options = All.Where(s => s.Option.Length > 0).ToList();
        int width = options.Max(s => s.Usage.Length) + 3;
        return string.Join("\n", options.Select(s => "  " + s.Usage.PadRight(width) + s.Meaning +
            (s.Variable is null ? "" : $" (also {s.Variable})")));
    }
}
