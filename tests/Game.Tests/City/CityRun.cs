/*
 * Wraps one headless run of the free-roam city, so that a test can start it, step its host, look
 * up the world, map, car and log lines, and dispose of it all at the end.
 */
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Game.Tests.City;

/// <summary>The real game in the shared headless harness, started in the free-roam city with the given seed.</summary>
sealed class CityRun : IDisposable
{
    public readonly HeadlessGame game;
    public GameHost host => game.Host;

    public CityRun(int seed = 1, Action? prefs = null)
    {
        Debug.EchoToConsole = false;
        game = new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = true, Seed = seed }, setUp: prefs);
    }

    /// <summary>
    /// Makes this run's host current before searching, because the search is static and is not told
    /// which host to look in.
    /// </summary>
    public CityWorld World { get { host.Use(); return EngineObject.FindObjectOfType<CityWorld>()!; } }
    public CityMap Map => World.map;
    public GameObject? Car { get { host.Use(); return GameObject.FindWithTag("Car"); } }
    public int Log(string line) => game.LogCount(line);

    public void Dispose() => game.Dispose();
}
