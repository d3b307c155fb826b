namespace Stuntfield.Engine;

/// <summary>What the renderer of a platform offers to the engine: off-screen camera renders and pixel reads.</summary>
public interface IRenderDevice
{
    /// <summary>Draws the camera now into its target texture (or the window when it has none).</summary>
    void RenderCamera(Camera camera);
    /// <summary>Draws the camera into its target during the coming frame's drawing (see <see cref="Camera.RenderWithFrame"/>).</summary>
    void RenderCameraWithFrame(Camera camera, bool shadows);
    /// <summary>Pixels of a target (null: the window), bottom row first; null when nothing can be read.</summary>
    Color32[]? ReadPixels(RenderTexture? target, out int width, out int height);
    void Release(RenderTexture target);
}

internal static class RenderDevice
{
    public static IRenderDevice? Current => Runtime.HasCurrent ? Runtime.Current.GetService<IRenderDevice>() : null;
}

/// <summary>The drawable things of one game, kept up to date by their enable and disable callbacks so the
/// backend never walks the scene.</summary>
public sealed class RenderRegistry
{
    internal readonly SlotList<MeshRenderer> renderers = new();
    internal readonly SlotList<Camera> cameras = new();
    internal readonly SlotList<Light> lights = new();
    internal readonly SlotList<ParticleSystem> particles = new();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, RenderSettingsState> sceneSettings = new();
    Scene? lastScene;
    RenderSettingsState? lastSettings;
    internal readonly QualityState quality = new();
    internal RenderTexture? activeTarget;

    public static RenderRegistry Current => Runtime.Current.GetService<RenderRegistry>() ?? Install(Runtime.Current);
    static RenderRegistry Install(Runtime r) { var reg = new RenderRegistry(); r.SetService(reg); return reg; }
    public static RenderRegistry For(Runtime r) => r.GetService<RenderRegistry>() ?? Install(r);

    /// <summary>The render settings of a scene: each scene starts from the defaults, so one scene's fog and sky
    /// never carry over into the next.</summary>
    internal RenderSettingsState SettingsFor(Scene scene)
    {
        if (ReferenceEquals(scene, lastScene)) return lastSettings!;
        lastSettings = sceneSettings.GetValue(scene, _ => new RenderSettingsState());
        lastScene = scene;
        return lastSettings;
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;
    public IReadOnlyList<Camera> Cameras => cameras.Items;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles.Items;
}

/// <summary>A list with O(1) removal by a slot the item remembers; order is not kept.</summary>
internal sealed class SlotList<T> where T : class, IRegistrySlot
{
    public readonly List<T> Items = new();
    /// <summary>Items added so far; the latest ones sit at the end of <see cref="Items"/> until a removal moves one.</summary>
    public int Added { get; private set; }
    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = Items.Count;
        Items.Add(item);
        Added++;
    }
    public void Remove(T item)
    {
        int i = item.RegistrySlot;
        if (i < 0 || i >= Items.Count || !ReferenceEquals(Items[i], item)) return;
        int last = Items.Count - 1;
        Items[i] = Items[last];
        Items[i].RegistrySlot = i;
        Items.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}

internal interface IRegistrySlot { int RegistrySlot { get; set; } }
