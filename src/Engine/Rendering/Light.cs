namespace Stuntfield.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light source; the first enabled directional light (or <see cref="RenderSettings.sun"/>) is the sun
/// that casts the shadow map.</summary>
public sealed class Light : Behaviour, IRegistrySlot
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;

    int registrySlot = -1;
    int IRegistrySlot.RegistrySlot { get => registrySlot; set => registrySlot = value; }

    protected internal override void OnEnable() => RenderRegistry.Current.lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.lights.Remove(this);
    protected internal override void OnCloned() => registrySlot = -1;
}
