/*
 * Checks which device copies of meshes and textures are released when scenes change. FakeDevice
 * replaces the graphics device with two ResidentSets whose copies are plain names, and both sets
 * write their releases to one shared list. The tests run scenes on a headless host, fill the sets
 * through Draw or by hand, and then call SceneResources.ReleaseUnused themselves. Frames must run
 * after a scene load before that call, because what is still in use is judged from the render
 * registry.
 */
using System.Numerics;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The window renderer's device copies after a scene change: what the unloaded scene alone drew is
/// released, what the next scene or the objects kept across loads still draw stays.</summary>
public class DeviceResidencyTests
{
    /// <summary>Stands in for the device: a "copy" is the mesh's or texture's name, releases are recorded.</summary>
    sealed class FakeDevice
    {
        public readonly List<string> released = new();
        public readonly ResidentSet<Mesh, string> meshes;
        public readonly ResidentSet<Texture2D, string> textures;
        /// <summary>
        /// The sets are created here because a field initializer cannot refer to another instance
        /// member such as released.
        /// </summary>
        public FakeDevice()
        {
            meshes = new(released.Add);
            textures = new(released.Add);
        }

        /// <summary>Uploads whatever the registry draws that is not on the device yet, as the renderer's first draw does.</summary>
        public void Draw(RenderRegistry registry) => SceneResources.Visit(registry,
            m => { if (!meshes.Contains(m)) meshes.Add(m, m.name); },
            t => { if (t is Texture2D t2 && !textures.Contains(t2)) textures.Add(t2, t2.name); },
            _ => { });
    }

    /// <summary>
    /// Marks its object to survive scene loads as soon as it wakes, so what that object draws stays
    /// in use after First is unloaded.
    /// </summary>
    sealed class KeptAcrossLoads : Behaviour
    {
        protected internal override void Awake() => DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// One static instance is used by both scenes. The sets are keyed by the mesh object, so
    /// building an equal box in each scene would give two separate entries and the sharing would
    /// not be tested.
    /// </summary>
    static readonly Mesh SharedMesh = Named(MeshBuilder.Box(Vector3.One), "shared box");

    static Mesh Named(Mesh m, string name) { m.name = name; return m; }

    /// <summary>
    /// Without a texture the material's main texture is null, so the object contributes only a
    /// mesh.
    /// </summary>
    static GameObject Drawn(string name, Mesh mesh, Texture2D? texture = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { mainTexture = texture };
        return go;
    }

    static void First()
    {
        Drawn("Only here", Named(MeshBuilder.Box(Vector3.One), "first mesh"), new Texture2D(4, 4) { name = "first texture" });
        Drawn("Shared", SharedMesh);
        Drawn("Kept", Named(MeshBuilder.Box(Vector3.One), "kept mesh"), new Texture2D(4, 4) { name = "kept texture" }).AddComponent<KeptAcrossLoads>();
    }

    static void Second() => Drawn("Shared again", SharedMesh);

    /// <summary>
    /// Each row replays the whole change and looks at one copy; the closing assertions are the same
    /// for every row.
    /// </summary>
    [Theory]
    [InlineData("first mesh", true)]
    [InlineData("first texture", true)]
    [InlineData("shared box", false)]
    [InlineData("kept mesh", false)]
    [InlineData("kept texture", false)]
    public void SceneChange_ReleasesWhatOnlyTheUnloadedSceneDrew(string copy, bool releasedAfterChange)
    {
        using var host = new GameHost(new HeadlessBackend());
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "first", First), new SceneDefinition(1, "second", Second) });
        host.Start("0");
        host.RunFrames(2);
        var device = new FakeDevice();
        var registry = RenderRegistry.Current;
        device.Draw(registry);
        // The three meshes are the first, the shared and the kept one.
        Assert.Equal(3, device.meshes.Count);

        SceneManager.LoadScene(1);
        host.RunFrames(2);
        // Draw is not called again after the load, so the shared mesh must be kept because the new
        // scene's object is registered, not because it was drawn lately. The two nulls mean that
        // no mesh or texture of the renderer's own needs protecting.
        SceneResources.ReleaseUnused(registry, device.meshes, device.textures, null, null);

        Assert.Equal(releasedAfterChange, device.released.Contains(copy));
        // The names are sorted because the order of release does not matter. What remains is three
        // meshes less one, and two textures less one.
        Assert.Equal(new[] { "first mesh", "first texture" }, device.released.Order());
        Assert.Equal(2, device.meshes.Count);
        Assert.Equal(1, device.textures.Count);
    }

    [Fact]
    public void ReleasedCopy_IsMadeAgainWhenALaterSceneDrawsTheMesh()
    {
        using var host = new GameHost(new HeadlessBackend());
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "empty", () => { }), new SceneDefinition(1, "second", Second) });
        host.Start("0");
        host.RunFrames(1);
        var device = new FakeDevice();
        var registry = RenderRegistry.Current;
        // The empty scene draws nothing, so the copy is added by hand, as if left over from an
        // earlier scene, and the release that follows must drop it.
        device.meshes.Add(SharedMesh, SharedMesh.name);
        SceneResources.ReleaseUnused(registry, device.meshes, device.textures, null, null);
        Assert.False(device.meshes.Contains(SharedMesh));

        SceneManager.LoadScene(1);
        host.RunFrames(2);
        device.Draw(registry);
        // This second release must leave the new copy alone, since the loaded scene draws the
        // mesh. That is why the list at the end holds the name only once.
        SceneResources.ReleaseUnused(registry, device.meshes, device.textures, null, null);
        Assert.True(device.meshes.TryGet(SharedMesh, out var copy));
        Assert.Equal("shared box", copy);
        Assert.Equal(new[] { "shared box" }, device.released);
    }

    [Fact]
    public void RendererOwnMesh_SurvivesEveryChange()
    {
        using var host = new GameHost(new HeadlessBackend());
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "empty", () => { }) });
        host.Start("0");
        host.RunFrames(1);
        var device = new FakeDevice();
        var sky = Named(MeshBuilder.Box(Vector3.One), "sky");
        var dot = new Texture2D(2, 2) { name = "dot" };
        device.meshes.Add(sky, sky.name);
        device.textures.Add(dot, dot.name);
        // Neither sky nor dot belongs to any object in the scene, so passing them as the last two
        // arguments is all that keeps them from being released.
        SceneResources.ReleaseUnused(RenderRegistry.Current, device.meshes, device.textures, sky, dot);
        Assert.Empty(device.released);
    }
}
