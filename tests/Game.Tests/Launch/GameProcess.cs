using System.Diagnostics;
using Stuntfield.Launch;

namespace Game.Tests.Launch;

/// <summary>Runs the built game as a child process, the way a player or CI starts it.</summary>
internal static class GameProcess
{
    public static string GameDll => typeof(GameLauncher).Assembly.Location;

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove(GameSettings.DataDirVariable);
        return psi;
    }

    /// <summary>Runs to the end; returns the exit code with everything printed.</summary>
    public static (int exit, string stdout, string stderr) Run(params string[] args) => Run(StartInfo(args));

    /// <summary>Runs to the end with extra environment variables (a null value removes the variable).</summary>
    public static (int exit, string stdout, string stderr) RunWith(IEnumerable<KeyValuePair<string, string?>> environment, params string[] args)
    {
        var psi = StartInfo(args);
        foreach (var (k, v) in environment)
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return Run(psi);
    }

    /// <summary>Makes a file or folder immutable (chattr +i), which even root cannot write; false where the
    /// machine cannot.</summary>
    public static bool Freeze(string path) => Chattr("+i", path);
    public static void Thaw(string path) => Chattr("-i", path);

    static bool Chattr(string flag, string path)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(path);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public static (int exit, string stdout, string stderr) Run(ProcessStartInfo start)
    {
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string NewDataDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "sf-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
