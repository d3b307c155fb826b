/*
 * Checks how scenes replace one another: loading by index, by name and asynchronously, surviving a
 * load, and when built objects wake. A CoreScene starts the first definition, the test requests
 * another, and the result is inspected after frames have run. Objects with known names show which
 * scene's content is present.
 */
using System.Collections;
using Stuntfield.Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// A scene with a single named object, whose presence or absence tells whether that scene is
    /// loaded.
    /// </summary>
    static SceneDefinition Named(int i, string name, string objectName) => new(i, name, () => { new GameObject(objectName); });

    [Fact]
    public void LoadScene_ReplacesObjects_ExceptThoseMarkedToSurvive()
    {
        GameObject? keeper = null;
        using var game = new CoreScene(
            new SceneDefinition(0, "first", () =>
            {
                new GameObject("local");
                keeper = new GameObject("keeper");
                keeper.AddComponent<Recorder>();
                EngineObject.DontDestroyOnLoad(keeper);
            }),
            Named(1, "second", "fresh"));
        SceneManager.LoadScene(1);
        game.Frames(1);
        Assert.Equal((1, "second"), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
        Assert.Null(GameObject.Find("local"));
        Assert.NotNull(GameObject.Find("fresh"));
        // The survivor must be the same instance, not a rebuilt one, and its journal must hold no
        // OnDestroy.
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.DoesNotContain("r.OnDestroy", keeper!.GetComponent<Recorder>()!.journal);
    }

    [Fact]
    public void LoadScene_ByName_AndUnknownScenesAreLoggedAndIgnored()
    {
        using var game = new CoreScene(Named(0, "first", "a"), Named(1, "Main Menu", "b"));
        SceneManager.LoadScene("Main Menu");
        game.Frames(1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // Neither request names a scene in the list, so scene 1 and its object must remain, with
        // the requested index or name quoted in the log.
        SceneManager.LoadScene(99);
        SceneManager.LoadScene("Nowhere");
        game.Frames(2);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("b"));
        Assert.Contains(game.Log, l => l.Contains("'99'") && l.Contains("not in the build list"));
        Assert.Contains(game.Log, l => l.Contains("'Nowhere'"));
    }

    [Fact]
    public void LoadSceneAsync_ReportsProgressUpToPointNine_BeforeTheSceneIsActive()
    {
        int steps = 0;
        IEnumerator SlowBuild()
        {
            for (int i = 0; i < 5; i++) { new GameObject("piece" + i); steps++; yield return null; }
        }
        using var game = new CoreScene(Named(0, "first", "old"), new SceneDefinition(1, "slow", SlowBuild));
        var op = SceneManager.LoadSceneAsync(1)!;
        var seen = new List<(float progress, bool done, int scene)>();
        // Headless loading takes one builder step a frame: five pieces, the builder's last call
        // and the swap make 7 frames. The limit of 12 keeps a load that never finishes from
        // looping forever.
        for (int i = 0; i < 12 && !op.isDone; i++)
        {
            game.Frames(1);
            seen.Add((op.progress, op.isDone, SceneManager.GetActiveScene().buildIndex));
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(5, steps);
        var beforeDone = seen.Where(s => !s.done).ToList();
        Assert.Contains(beforeDone, s => Math.Abs(s.progress - 0.9f) < 1e-6);
        Assert.All(beforeDone, s => Assert.Equal(0, s.scene));
        Assert.All(beforeDone, s => Assert.InRange(s.progress, 0f, 0.9f));
        // Equal to its own sorted copy, so progress never falls, though it may repeat a value.
        Assert.Equal(beforeDone.Select(s => s.progress).OrderBy(p => p), beforeDone.Select(s => s.progress));
        Assert.NotNull(GameObject.Find("piece4"));
        Assert.Null(GameObject.Find("old"));
    }

    [Fact]
    public void ObjectsBuiltByAScene_WakeWithTheFieldsTheBuilderSet()
    {
        Configured? c = null;
        using var game = new CoreScene(new SceneDefinition(0, "first", () =>
        {
            c = new GameObject("c").AddComponent<Configured>();
            c.speed = 42;
        }));
        // The builder sets speed after AddComponent returns. Reading 42 here means Awake waited
        // for the builder to finish; had it run inside AddComponent, it would have seen 0.
        Assert.Equal(42, c!.seenInAwake);
    }

    sealed class Configured : Behaviour
    {
        public int speed, seenInAwake;
        protected internal override void Awake() => seenInAwake = speed;
    }
}
