using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;

namespace Stuntfield.Launch;

/// <summary>Wires a backend, the saved-state store and the game's scenes into a host and runs it.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options, Func<LaunchOptions, IPlatformBackend> makeBackend)
    {
        var dataDir = Application.ResolveDataDir(options.DataDir);
        Directory.CreateDirectory(dataDir);
        Debug.OpenLogFile(dataDir);
        IPreferenceStore store;
        try { store = SqlitePreferenceStore.OpenInFolder(dataDir); }
        catch (Exception e)
        {
            Debug.LogWarning($"Preferences unavailable ({e.Message}); this run keeps them in memory");
            store = new MemoryPreferenceStore();
        }

        IPlatformBackend backend;
        try { backend = makeBackend(options); }
        catch (Exception e) when (!options.Headless)
        {
            Debug.LogWarning($"No window could be opened ({e.Message}); running headless");
            options.Headless = true;
            backend = new HeadlessBackend();
        }

        using var host = new GameHost(backend, store);
        Application.SetDataDirectory(dataDir);
        if (options.AssetsDir != null) Application.SetAssetsDirectory(options.AssetsDir);
        GameSetup.Install(options);
        if (options.Quality is int quality) QualitySettings.SetQualityLevel(quality, true);
        if (!host.Start(options.Scene)) return 2;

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
}
