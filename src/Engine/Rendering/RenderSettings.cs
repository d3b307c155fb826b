namespace Stuntfield.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }
public enum DefaultReflectionMode { Skybox, Custom }

internal sealed class RenderSettingsState
{
    public Material? skybox;
    public Color ambientLight = new(0.55f, 0.6f, 0.7f);
    public float ambientIntensity = 1f;
    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.72f, 0.82f, 0.93f);
    public float fogDensity = 0.01f, fogStartDistance = 80f, fogEndDistance = 400f;
    public Light? sun;
    public DefaultReflectionMode defaultReflectionMode = DefaultReflectionMode.Skybox;
    public Texture? customReflection;
    public float reflectionIntensity = 1f;
}

/// <summary>The look of the running game's world: sky, ambient light, fog, sun and reflection source.</summary>
/// <remarks>Kept per scene: a scene's builder sets the settings of the scene being built while the old one still
/// draws with its own, and a newly loaded scene starts from the defaults.</remarks>
public static class RenderSettings
{
    static RenderSettingsState S => RenderRegistry.Current.SettingsFor(Runtime.Current.SceneForNewObjects);

    /// <summary>A material of kind <see cref="MaterialKind.Sky"/>: its colour is the zenith, "_HorizonColor" the
    /// horizon, "_GroundColor" below, "_SunSize" the sun disc.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static DefaultReflectionMode defaultReflectionMode { get => S.defaultReflectionMode; set => S.defaultReflectionMode = value; }
    public static Texture? customReflection { get => S.customReflection; set => S.customReflection = value; }
    public static float reflectionIntensity { get => S.reflectionIntensity; set => S.reflectionIntensity = value; }

    /// <summary>The sun: the one set here while it is enabled, else the first enabled directional light.</summary>
    public static Light? sun
    {
        get
        {
            var s = S.sun;
            if (s != null && s.isActiveAndEnabled) return s;
            var lights = RenderRegistry.Current.lights.Items;
            for (int i = 0; i < lights.Count; i++) if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
        set => S.sun = value;
    }
}
