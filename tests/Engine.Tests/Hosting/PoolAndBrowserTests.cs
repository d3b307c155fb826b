/*
 * Checks two object pools and the filter on opening links. The pools are components built into a
 * scene and fed templates created beforehand; the tests spawn, despawn and look at the instances
 * they get back. The link test puts a recording browser in place, so it can see which addresses
 * get through.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Pools;
using Engine.Tests.Core;

namespace Engine.Tests.Hosting;

public class PoolAndBrowserTests
{
    [Fact]
    public void NumberedPool_ReusesInstances_AndGivesNoneWhenExhausted()
    {
        SpawnPool? pool = null;
        var cone = GameObject.CreateTemplate("Cone");
        using var game = CoreScene.With(() => pool = new GameObject("Pools").AddComponent<SpawnPool>());
        // Set before the first Spawn; two live cones then use up the pool and the third request
        // gives null.
        pool!.capacity = 2;
        var a = pool.Spawn(cone, new Vector3(1, 2, 3), Quaternion.Identity)!;
        var b = pool.Spawn(cone)!;
        Assert.Null(pool.Spawn(cone));
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.True(a.activeInHierarchy);

        pool.Despawn(a);
        Assert.False(a.activeSelf);
        var c = pool.Spawn(cone, new Vector3(5, 0, 0), Quaternion.Identity);
        // The despawned instance is handed out again, so a caller must not keep using an object
        // after returning it.
        Assert.Same(a, c);
        pool.DespawnAll();
        Assert.Equal(0, pool.LiveCount);
        Assert.False(b.activeSelf);
        // A null template yields null instead of throwing.
        Assert.Null(pool.Spawn(null));
    }

    [Fact]
    public void NamedPoolService_SpawnsByItemName_WithEulerRotationAndScale()
    {
        PoolService? service = null;
        var barrel = GameObject.CreateTemplate("Barrel");
        using var game = CoreScene.With(() => service = new GameObject("PoolService").AddComponent<PoolService>());
        service!.Register("Barrel", barrel);
        var go = service.Spawn("Barrel", new Vector3(0, 1, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2))!;
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        // The rotation is given in Euler degrees, so a yaw of 90 turns forward from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, go.transform.forward) < 1e-4f);
        // An unregistered name gives null and leaves the name in the log.
        Assert.Null(service.Spawn("Nothing", Vector3.Zero, Vector3.Zero, Vector3.One));
        Assert.Contains(game.Log, l => l.Contains("Nothing"));
        service.Despawn(go);
        Assert.False(go.activeSelf);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/games?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Browser_OpensOnlyWebLinks(string url, bool opened)
    {
        using var game = CoreScene.With(() => { });
        var browser = new RecordingBrowser();
        Application.SetBrowser(browser);
        Assert.Equal(opened, Application.OpenURL(url));
        // The return value alone is not enough: a refused address must never reach the browser,
        // and an accepted one must reach it once.
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
    }
}
