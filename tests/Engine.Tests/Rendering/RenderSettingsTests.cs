/*
 * Checks that fog, sky and ambient light belong to the scene that set them. Each test starts a
 * host on the foggy scene, loads a second one and reads the static RenderSettings between frames,
 * which show the look of the active scene.
 */
using System.Collections;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    static void Foggy()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.red;
        RenderSettings.skybox = new Material(MaterialKind.Sky, "Dusk");
        RenderSettings.ambientLight = Color.black;
    }

    [Fact]
    public void NextScene_StartsFromTheDefaults()
    {
        using var host = TestHost.Create();
        // Read before a scene has started, so these are the untouched values to compare with
        // later.
        var defaults = new { RenderSettings.fogColor, RenderSettings.ambientLight };
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "foggy", Foggy), new SceneDefinition(1, "plain", () => new GameObject("x")) });
        host.Start("0");
        host.RunFrames(1);
        Assert.True(RenderSettings.fog);
        SceneManager.LoadScene(1);
        host.RunFrames(2);
        Assert.False(RenderSettings.fog);
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(defaults.fogColor, RenderSettings.fogColor);
        Assert.Equal(defaults.ambientLight, RenderSettings.ambientLight);
    }

    [Fact]
    public void AsyncLoad_OldSceneKeepsItsLookUntilTheNewOneIsActive()
    {
        using var host = TestHost.Create();
        // The fog is set before the first yield, so the write happens early in the load, while the
        // foggy scene is still active.
        static IEnumerator Slow()
        {
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.blue;
            yield return 0.5f;
            yield return 1f;
        }
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "foggy", Foggy), new SceneDefinition(1, "slow", Slow) });
        host.Start("0");
        host.RunFrames(1);
        var op = SceneManager.LoadSceneAsync(1)!;
        // Activation is held back before any frame runs, so the five frames below cannot switch
        // scenes.
        op.allowSceneActivation = false;
        host.RunFrames(5);
        Assert.Equal(Color.red, RenderSettings.fogColor); // the builder wrote into the scene being built
        op.allowSceneActivation = true;
        host.RunUntil(() => op.isDone, 2f);
        Assert.True(RenderSettings.fog);
        Assert.Equal(Color.blue, RenderSettings.fogColor);
    }
}
