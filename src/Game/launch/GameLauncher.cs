using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;

namespace Stuntfield.Launch;

/// <summary>Wires a backend, the saved-state store and the game's scenes into a host and runs it.</summary>
public static class GameLauncher
{
    /// <summary>Exit code when the machine cannot show the game (no desktop display).</summary>
    public const int ExitNoDisplay = 3;

    public static int Run(LaunchOptions options, Func<LaunchOptions, IPlatformBackend> makeBackend)
    {
        // The window first: a machine that cannot show one is refused before anything is written.
        IPlatformBackend backend;
        try { backend = makeBackend(options); }
        catch (Exception e) when (!options.Headless)
        {
            Console.Error.WriteLine($"Stuntfield needs a desktop display to open its window ({e.Message}); to run without one, use --headless.");
            return ExitNoDisplay;
        }

        var dataDir = Application.ResolveDataDir(options.DataDir);
        var store = OpenStore(dataDir, options);
        using var host = new GameHost(backend, store);
        Application.SetDataDirectory(dataDir);
        if (options.AssetsDir != null) Application.SetAssetsDirectory(options.AssetsDir);
        GameSetup.Install(options);
        if (options.Quality is int quality) QualitySettings.SetQualityLevel(quality, true);
        if (options.Replay != null && !CanReplay(options.Replay)) return 2;
        if (!host.Start(options.Replay != null ? Scenes.ReplayScene.Name : options.Scene)) return 2;

        // Headless frames advance by the fixed frame time; in a window, by the time the last frame took.
        double lastReal = backend.RealTime;
        float NextFrameTime()
        {
            if (options.Headless) return options.FrameTime;
            double now = backend.RealTime;
            float t = (float)Math.Max(0.0, now - lastReal);
            lastReal = now;
            return t;
        }
        int exit = 0;
        if (options.Script != null)
        {
            var sim = host.Simulator ?? new InputSimulator();
            if (backend is IScriptableInput scriptable) scriptable.UseScriptedInput(sim);
            var runner = new ScriptRunner(host, sim, NextFrameTime);
            exit = runner.RunFile(options.Script);
        }
        else if (options.Frames is int n)
        {
            for (int i = 0; i < n && !host.QuitRequested; i++) host.RunFrame(NextFrameTime());
        }
        else if (options.Headless)
        {
            Console.Error.WriteLine("--headless without --frames or --script: running until the game quits");
            while (!host.QuitRequested) host.RunFrame(options.FrameTime);
        }
        else host.RunRealTime();

        if (options.Screenshot != null && !backend.Screenshot(options.Screenshot))
            Console.Error.WriteLine("--screenshot needs a window; none was written");
        Debug.CloseLogFile();
        return exit;
    }

    /// <summary>A file given to --replay must be a sound recorded run before the game starts on it.</summary>
    static bool CanReplay(string path)
    {
        byte[] data;
        try
        {
            if (new FileInfo(path).Length > Replay.GhostFile.MaxFileSize) { Console.Error.WriteLine($"--replay {path}: the file is too large"); return false; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--replay {path}: {e.Message}");
            return false;
        }
        if (Replay.GhostFile.Decode(data, out var fault) != null) return true;
        Console.Error.WriteLine($"--replay {path}: {fault}");
        return false;
    }

    /// <summary>The saved state in the data folder; when the folder or the file refuses writes, the values the file
    /// still gives (or none) in memory, with the reason, which the game shows to the player.</summary>
    static IPreferenceStore OpenStore(string dataDir, LaunchOptions options)
    {
        // The store reports a folder that refuses writes, and still reads what is saved there.
        if (DataFolder.Prepare(dataDir) == null)
        {
            try { Debug.OpenLogFile(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"No log file in {dataDir} ({e.Message})"); }
        }
        try
        {
            return WatchJournal(SqlitePreferenceStore.OpenInFolder(dataDir, options.StoreReadOnly), options);
        }
        catch (Exception e)
        {
            var problem = new SaveProblem(Path.Combine(dataDir, SqlitePreferenceStore.FileName), e.Message);
            Debug.LogWarning($"Progress cannot be saved: {problem}; this run keeps it in memory");
            return new MemoryPreferenceStore { NotSaving = problem };
        }
    }

    /// <summary>Crash testing: prints every journal write of the saved-state store ("store write N KEY", "store
    /// commit N"), or kills the process right after write N, as a power cut or a crash would.</summary>
    static SqlitePreferenceStore WatchJournal(SqlitePreferenceStore store, LaunchOptions options)
    {
        bool trace = options.StoreTrace;
        int stopAt = options.StoreStopAt ?? 0;
        if (!trace && stopAt <= 0) return store;
        store.AfterJournalWrite = (count, key) =>
        {
            if (trace) Console.Out.WriteLine(key == null ? $"store commit {count}" : $"store write {count} {key}");
            if (count == stopAt)
            {
                Console.Out.Flush();
                System.Diagnostics.Process.GetCurrentProcess().Kill();
            }
        };
        return store;
    }
}
