using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Services.Analytics;
using Stuntfield.Settings;
using Stuntfield.Tracks;

namespace Stuntfield.Shell;

/// <summary>Warms up, once per process, the code a level load and the level's first seconds run: while the splash
/// and the main menu show, a game nobody sees loads the selected career level on a thread of its own, as the loading
/// screen would, and plays its start with the autopilot at the wheel. The first level the player starts then does not
/// also pay for compiling the level reader, the track builder, the physics world, the level's behaviours and the
/// car (in a window that made the first load three times as long as the next, and its countdown stutter).</summary>
/// <remarks>The hidden game has a store of its own in memory, an empty data folder of its own that is removed when
/// it ends, level reports kept in memory, no sound and its log lines to itself: it saves, reports, plays and writes
/// nothing the player's game or data folder could see. Headless runs (the tests) skip it: their first frames are timed
/// by nobody, and a second game on the machine would only slow them.</remarks>
public sealed class LoadWarmUp : Behaviour
{
    static int started;
    /// <summary>Off: no warm-up starts (the bench compares first loads with and without).</summary>
    internal static bool on = true;

    /// <summary>The warm-up of this process; null until one has started.</summary>
    internal static Task? Running { get; private set; }

    /// <summary>Draw states the hidden game found, until a window's renderer has been given them.</summary>
    static readonly System.Collections.Concurrent.ConcurrentQueue<DrawStateList> drawStates = new();

    /// <summary>Set where the screen is a still picture (the splash): the renderer's warm-up may then take a larger
    /// share of a frame.</summary>
    public bool stillScreen;
    const double StillScreenMilliseconds = 40, MovingScreenMilliseconds = 8;

    protected override void Start()
    {
        if (GameSetup.Options.Headless || !on || Interlocked.Exchange(ref started, 1) != 0) return;
        var level = CareerProgress.Selected();
        if (!level.HasFile) level = CareerLevel.OfNumber(ModeTable.Classic, 1);
        var assets = Application.dataPath;
        var done = new TaskCompletionSource();
        Running = done.Task;
        var thread = new Thread(() =>
        {
            try
            {
                // The compiling goes first, while the splash (a still picture) shows, and speeds the hidden load too.
                PlayUnseen(level, assets, found: Found, beforeLoad: () => CompileAhead());
            }
            catch (Exception) { } // a failed warm-up only leaves the first load as slow as it was
            finally { done.TrySetResult(); }
        }) { IsBackground = true, Name = "Load warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Hands draw states to the window's renderer at the next frame of a scene with a warm-up (any thread).</summary>
    internal static void Found(DrawStateList states) => drawStates.Enqueue(states);

    /// <summary>The window's renderer draws each state the hidden game finds once, unseen, over the next frames of the
    /// splash or the menu (headless games have no renderer to give them to).</summary>
    protected override void Update()
    {
        if (Runtime.Current.GetService<IRenderWarmUp>() is not { } renderer) return;
        while (drawStates.TryDequeue(out var states))
        {
            // The hidden game had no saved settings: a level draws at the player's preset and with their shadow switch.
            if (PlayerPrefs.GetInt(PrefKeys.ShadowToggle, 1) != 1) states = states.WithShadows(LightShadows.None);
            renderer.WarmUp(states, GameSetup.Options.Quality ?? PlayerOptions.Preset);
        }
        renderer.MillisecondsPerFrame = stillScreen ? StillScreenMilliseconds : MovingScreenMilliseconds;
    }

    /// <summary>Compiles the code of the level features, the track builder, the driving controls and the loading
    /// screen that the hidden level did not reach (the first level the player presses is often another one, with other
    /// features): on this thread now, rather than on the main thread while that level loads and starts.</summary>
    /// <remarks>Only what a level load builds: the menus compile their own code while they are shown, and every
    /// method compiled here is a core kept busy behind the menu.</remarks>
    internal static int CompileAhead()
    {
        int compiled = 0;
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var type in typeof(LoadWarmUp).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || !Wanted(type)) continue;
            foreach (var method in type.GetMethods(Declared).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method is System.Reflection.ConstructorInfo { IsStatic: true } || method.GetMethodBody() == null) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); compiled++; }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException) { }
            }
        }
        return compiled;
    }

    static readonly string[] LevelNamespaces = { "Stuntfield.Content", "Stuntfield.Tracks", "Stuntfield.Controls" };

    /// <summary>Types of the level features, the track builder and the controls, the loading screen, and the closures
    /// and coroutines inside them.</summary>
    static bool Wanted(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t == typeof(LoadingScreen) || LevelNamespaces.Any(n => t.Namespace is { } ns && (ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)))) return true;
        return false;
    }

    /// <summary>Seconds of the level the hidden game plays once it is in: the start countdown and the first
    /// seconds of driving.</summary>
    const float PlaySeconds = 5f;

    /// <summary>Loads <paramref name="level"/> in a game of its own, headless, through the asynchronous load the
    /// loading screen uses, and plays <see cref="PlaySeconds"/> of it with the autopilot driving.</summary>
    /// <returns>The level reports the hidden game kept to itself when the level came in and ran; null when it did not.</returns>
    /// <param name="scratch">Where its data folder goes; the system's temporary folder by default.</param>
    /// <param name="found">Given draw states as they are known: every career set's look at once, then the level's own
    /// as soon as it is in, and once more after it has played.</param>
    /// <param name="beforeLoad">Runs once the looks are given, before the level loads.</param>
    internal static RecordedAnalytics? PlayUnseen(CareerLevel level, string assetsDir, string? scratch = null, Action<DrawStateList>? found = null,
        Action? beforeLoad = null)
    {
        var dataDir = Path.Combine(scratch ?? Path.GetTempPath(), "stuntfield-warm-up-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HeadlessBackend());
            Debug.KeepToThisGame = true;
            GameSetup.Install(new LaunchOptions { Headless = true, Mute = true, Autopilot = true, AssetsDir = assetsDir, DataDir = dataDir });
            Application.SetAssetsDirectory(assetsDir);
            Application.SetDataDirectory(dataDir);
            found?.Invoke(TrackBuilder.SetLooks());
            beforeLoad?.Invoke();
            var reports = new RecordedAnalytics();
            LevelReports.Services = reports;
            CareerProgress.SelectMode(level.Mode);
            CareerProgress.Select(level);
            var load = SceneManager.LoadSceneAsync(level.Scene);
            if (load == null) return null;
            // Headless, a load builds one step a frame; the frames themselves run an empty scene.
            for (int i = 0; i < 1000 && !load.isDone; i++) host.RunFrame(1f / 60f);
            if (!load.isDone || SceneManager.GetActiveScene().buildIndex != level.Scene) return null;
            found?.Invoke(new DrawStateList().AddActiveScene());
            host.RunSeconds(PlaySeconds);
            // Again once it has played: the car and what the level spawns as it runs.
            found?.Invoke(new DrawStateList().AddActiveScene());
            return SceneManager.GetActiveScene().buildIndex == level.Scene ? reports : null;
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
