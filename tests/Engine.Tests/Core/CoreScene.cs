/*
 * Runs small scenes on a headless host and journals the lifecycle callbacks a component receives.
 * Constructing a CoreScene creates the host, sets the build list and starts the first scene, so
 * the builder has run by the time the constructor returns. A test then advances time with Frames
 * and reads Log or a Recorder's journal. Disposing the CoreScene disposes the host, so tests hold
 * it in a using declaration.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Engine.Tests.Core;

/// <summary>A headless game whose scenes are small builders given by the test.</summary>
internal sealed class CoreScene : IDisposable
{
    public GameHost Host { get; }
    public InputSimulator Input => Host.Simulator!;

    public CoreScene(params SceneDefinition[] scenes)
    {
        Host = TestHost.Create();
        // The build list has to be in place before Start, which is given the first definition's
        // index as text.
        SceneManager.SetBuildList(scenes);
        Assert.True(Host.Start(scenes[0].Index.ToString()));
    }

    public static CoreScene With(Action build) => new(new SceneDefinition(0, "test", build));

    public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(n, dt);
    public IReadOnlyList<string> Log => Host.Runtime.LogLines;
    public void Dispose() => Host.Dispose();
}

/// <summary>Records the callbacks it receives, in order, into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> journal = new();
    public string label = "r";
    void Note(string what) => journal.Add($"{label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
