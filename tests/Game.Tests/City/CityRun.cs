using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Launch;
using Stuntfield.Scenes;

namespace Game.Tests.City;

/// <summary>The real game in a headless host, started in the free-roam city with the given seed.</summary>
sealed class CityRun : IDisposable
{
    public readonly GameHost host;

    public CityRun(int seed = 1, Action? prefs = null)
    {
        Debug.EchoToConsole = false;
        host = new GameHost(new HeadlessBackend(), new MemoryPreferenceStore());
        GameSetup.Install(new LaunchOptions { Headless = true, Seed = seed });
        prefs?.Invoke();
        host.Start(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.RunFrames(2);
    }

    public CityWorld World => EngineObject.FindObjectOfType<CityWorld>()!;
    public CityMap Map => World.map;
    public GameObject? Car => GameObject.FindWithTag("Car");
    public int Log(string line) => host.Runtime.LogLines.Count(l => l == line);

    public void Dispose() => host.Dispose();
}
