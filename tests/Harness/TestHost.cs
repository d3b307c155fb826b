using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;

namespace Stuntfield.Testing;

/// <summary>Headless hosts for tests and benchmarks: the console echo of the log off, scenes given by the caller.</summary>
public static class TestHost
{
    /// <summary>A host that has not started a scene yet; headless unless <paramref name="backend"/> says otherwise.</summary>
    public static GameHost Create(IPlatformBackend? backend = null, IPreferenceStore? prefs = null)
    {
        Debug.EchoToConsole = false;
        return new GameHost(backend ?? new HeadlessBackend(), prefs);
    }

    /// <summary>A host started on the first of <paramref name="scenes"/>.</summary>
    public static GameHost Scenes(IPlatformBackend? backend, IPreferenceStore? prefs, params SceneDefinition[] scenes)
    {
        var host = Create(backend, prefs);
        SceneManager.SetBuildList(scenes);
        if (!host.Start(scenes[0].Index.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            throw new HarnessException($"scene \"{scenes[0].Name}\" did not start");
        return host;
    }

    public static GameHost Scenes(params SceneDefinition[] scenes) => Scenes(null, null, scenes);

    /// <summary>A host started on one scene that <paramref name="build"/> fills.</summary>
    public static GameHost Scene(Action build, string name = "test", IPlatformBackend? backend = null, IPreferenceStore? prefs = null) =>
        Scenes(backend, prefs, new SceneDefinition(0, name, build));
}

/// <summary>A step of a headless run that could not be carried out (no such control, object or scene).</summary>
public sealed class HarnessException(string message) : Exception(message);
