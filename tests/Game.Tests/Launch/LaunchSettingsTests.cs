/*
 * Checks the settings listed in GameSettings.All from several sides. The parsing tests hand
 * LaunchOptions.Parse a lookup made with Env in place of the real environment, so they can set one
 * variable without touching the process. The README and source tests read the repository itself,
 * found by RepoFile, and the last test starts the real game with the data folder variable set. A
 * new setting therefore needs its README row, and a new kind of option value needs an entry in
 * Sample.
 */
using Stuntfield.Engine;
using Stuntfield.Launch;

namespace Game.Tests.Launch;

/// <summary>The one table of launch settings: option before variable before default, and the usage text, the
/// README and the code all agree with it.</summary>
public class LaunchSettingsTests
{
    /// <summary>
    /// Acts as an environment in which only one variable can have a value; asking for any other
    /// name gives null.
    /// </summary>
    static string? Env(string name, string? value, string asked) => asked == name ? value : null;

    [Theory]
    // option given, variable set, what the run uses (null: the default applies)
    [InlineData("/from/option", "/from/variable", "/from/option")]
    [InlineData(null, "/from/variable", "/from/variable")]
    [InlineData(null, "  ", null)]          // a blank variable counts as unset
    [InlineData(null, null, null)]
    public void DataDir_IsTheOption_ThenTheVariable_ThenTheDefault(string? option, string? variable, string? expected)
    {
        var args = option is null ? Array.Empty<string>() : new[] { "--data-dir", option };
        var o = LaunchOptions.Parse(args, out var error, n => Env(GameSettings.DataDirVariable, variable, n))!;
        Assert.Null(error);
        Assert.Equal(expected, o.DataDir);
        // The expected path goes through GetFullPath as well, because a path such as /from/option
        // gains a drive letter on Windows.
        Assert.Equal(expected is null ? Application.DefaultDataDir() : Path.GetFullPath(expected), Application.ResolveDataDir(o.DataDir));
    }

    [Theory]
    [InlineData(GameSettings.KivraUrlVariable, "http://127.0.0.1:8080/")]
    [InlineData(GameSettings.AssetsVariable, "/opt/stuntfield/assets")]
    [InlineData(GameSettings.LinksVariable, "/etc/stuntfield/links.json")]
    public void EnvironmentOnlySettings_ComeFromTheirVariable(string variable, string value)
    {
        var o = LaunchOptions.Parse(Array.Empty<string>(), out _, n => Env(variable, value, n))!;
        // The last arm takes every remaining variable as the links file, so a further row in the
        // theory needs an arm of its own.
        var read = variable switch
        {
            GameSettings.KivraUrlVariable => o.KivraUrl,
            GameSettings.AssetsVariable => o.AssetsDir,
            _ => o.LinksFile,
        };
        Assert.Equal(value, read);
    }

    [Fact]
    public void KivraUrlAndSeed_AreExposed_AndTheOptionBeatsTheVariable()
    {
        // Option and variable carry different URLs, so the result shows which of them was used.
        var o = LaunchOptions.Parse(new[] { "--kivra-url", "http://option/", "--seed", "77" }, out _,
            n => Env(GameSettings.KivraUrlVariable, "http://variable/", n))!;
        Assert.Equal(("http://option/", 77), (o.KivraUrl, o.Seed));
    }

    /// <summary>A value each kind of option accepts.</summary>
    static string Sample(string value) => value switch
    {
        "DIR" => "/tmp/sf", "N" => "3", "SECONDS" => "0.02", "INDEX|NAME" => "1", "FILE" => "play.txt",
        "PATH" => "shot.png", "WxH" => "800x600", "0|1|2" => "1", "auto|on|off" => "off", "URL" => "http://127.0.0.1:1/",
        _ => throw new ArgumentException("no sample for " + value),
    };

    [Fact]
    public void EveryOptionInTheTable_ParsesAndIsInTheUsage()
    {
        // Settings with an empty Option exist only as variables and have nothing to parse.
        foreach (var s in GameSettings.All.Where(s => s.Option.Length > 0))
        {
            // A null Value marks a switch that stands alone; the others are given a sample that
            // suits their placeholder.
            var args = s.Value is null ? new[] { s.Option } : new[] { s.Option, Sample(s.Value) };
            Assert.True(LaunchOptions.Parse(args, out var error, _ => null) != null, $"{s.Usage}: {error}");
            Assert.Contains(s.Usage, LaunchOptions.Usage);
        }
    }

    static string RepoFile(params string[] parts)
    {
        // Climbs from the folder of the test binaries until one holds the solution file, so it
        // works at any build output depth but only inside a source tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Stuntfield.sln"))) return Path.Combine(new[] { d.FullName }.Concat(parts).ToArray());
        throw new InvalidOperationException("no source tree above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheReadme_ListsEverySetting_AndNoVariableTheGameDoesNotRead()
    {
        var readme = File.ReadAllText(RepoFile("README.md"));
        // Keeps two kinds of table row: those starting with an option, and those whose first cell
        // is empty and whose second names a variable.
        var rows = readme.Split('\n').Where(l => l.StartsWith("| `--", StringComparison.Ordinal) || l.StartsWith("| | `STUNTFIELD_", StringComparison.Ordinal)).ToList();
        foreach (var s in GameSettings.All)
        {
            // A bar inside a Markdown table cell must be escaped, so 0|1|2 is looked for as
            // 0\|1\|2. A setting without an option must have an empty first cell.
            string option = s.Option.Length == 0 ? "| |" : $"| `{s.Usage.Replace("|", "\\|")}` |";
            // A setting without a variable must show an empty cell somewhere in its row.
            string variable = s.Variable is null ? "| |" : $"`{s.Variable}`";
            Assert.True(rows.Any(r => r.StartsWith(option, StringComparison.Ordinal) && r.Contains(variable, StringComparison.Ordinal)),
                $"README has no row for {s.Usage} {s.Variable}");
        }
        // The opposite direction: each variable named anywhere in the README, not just in the
        // table, must belong to a setting.
        var named = System.Text.RegularExpressions.Regex.Matches(readme, @"STUNTFIELD_[A-Z_]+").Select(m => m.Value).Distinct();
        Assert.All(named, v => Assert.Contains(v, GameSettings.All.Select(s => s.Variable)));
    }

    [Fact]
    public void NoOtherGameOrEngineCodeReadsALaunchVariable()
    {
        // The Kivra library is a module of its own and reads its server variable itself (same order).
        var readers = new[] { "Game", "Engine", "Engine.Raylib" }
            .SelectMany(p => Directory.EnumerateFiles(RepoFile("src", p), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains("\"STUNTFIELD_", StringComparison.Ordinal))
            .Select(Path.GetFileName);
        // The search is for the name right after an opening quote, so a comment that mentions a
        // variable without quotes does not count. Build output under obj is skipped.
        Assert.Equal(new[] { "GameSettings.cs" }, readers);
    }

    [Fact]
    public void TheDataDirVariable_ChoosesWhereTheGameSaves()
    {
        var dir = GameProcess.NewDataDir();
        var start = GameProcess.StartInfo("--headless", "--frames", "5");
        // Must follow StartInfo, which removes this variable so that the developer's own setting
        // cannot leak into a run. With no --data-dir given, the variable alone picks the folder.
        start.Environment[GameSettings.DataDirVariable] = dir;
        var (exit, _, err) = GameProcess.Run(start);
        Assert.True(exit == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, SqlitePreferenceStore.FileName)));
    }
}
