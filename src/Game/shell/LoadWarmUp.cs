using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Launch;
using Stuntfield.Scenes;

namespace Stuntfield.Shell;

/// <summary>Warms up, once per process, the code a level load runs: while the splash and the main menu show, a game
/// nobody sees builds the selected career level on a thread of its own and puts its colliders in its physics world,
/// so the first level the player starts does not also pay for compiling the level reader, the track builder, the art
/// and the physics world's set-up (in a window that made the first load three times as long as the next).</summary>
/// <remarks>The hidden game never activates the level, so none of the level's behaviours run: it reports, plays and
/// saves nothing, and its log lines stay its own. It then drives the vehicle lab (a flat course with an AI car
/// lapping it, no services) for a few seconds, which compiles the car and the physics world's contacts and solver
/// that the level's first frames would otherwise compile. Headless runs (the tests) skip it: their first frames are timed by
/// nobody, and a second game on the machine would only slow them.</remarks>
public sealed class LoadWarmUp : Behaviour
{
    static int started;
    /// <summary>Off: no warm-up starts (the bench compares first loads with and without).</summary>
    internal static bool on = true;

    /// <summary>The warm-up of this process; null until one has started.</summary>
    internal static Task? Running { get; private set; }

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
            try { if (BuildUnseen(level, assets)) DriveUnseen(assets); }
            catch (Exception) { } // a failed warm-up only leaves the first load as slow as it was
            finally { done.TrySetResult(); }
        }) { IsBackground = true, Name = "Load warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Builds <paramref name="level"/> in a game of its own, headless, up to the point where a load waits to
    /// activate it, then drops it; true when it got there.</summary>
    internal static bool BuildUnseen(CareerLevel level, string assetsDir)
    {
        using var host = new GameHost(new HeadlessBackend());
        Debug.KeepToThisGame = true;
        Application.SetAssetsDirectory(assetsDir);
        SceneManager.SetBuildList(BuildList.Create());
        CareerProgress.SelectMode(level.Mode);
        CareerProgress.Select(level);
        var load = SceneManager.LoadSceneAsync(level.Scene);
        if (load == null) return false;
        load.allowSceneActivation = false;
        // Headless, a load builds one step a frame; the frames themselves run an empty scene.
        for (int i = 0; i < 1000 && load.progress < 0.9f; i++) host.RunFrame(1f / 60f);
        return load.progress >= 0.9f && !load.isDone;
    }

    /// <summary>Seconds of the vehicle lab the hidden game runs.</summary>
    const float LabSeconds = 2f;

    /// <summary>Runs the vehicle lab in a game of its own, headless, for <see cref="LabSeconds"/>; true when it ran.</summary>
    internal static bool DriveUnseen(string assetsDir)
    {
        using var host = new GameHost(new HeadlessBackend());
        Debug.KeepToThisGame = true;
        Application.SetAssetsDirectory(assetsDir);
        SceneManager.SetBuildList(BuildList.Create(), BuildList.ExtraScenes());
        if (!host.Start(Scenes.Labs.VehicleLabScene.Name)) return false;
        host.RunSeconds(LabSeconds);
        return SceneManager.GetActiveScene().name == Scenes.Labs.VehicleLabScene.Name;
    }
}
