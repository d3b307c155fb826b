namespace Stuntfield.Engine;

/// <summary>What picks the renderer's program and pipeline state for one surface: its material as the renderer reads
/// it, and the fog and sun shadows of its scene.</summary>
/// <remarks>A software rasteriser compiles code for each such combination at its first draw; a renderer warm-up draws
/// each once ahead, so a scene's first frame does not pay for it.</remarks>
public readonly record struct SurfaceState(MaterialKind kind, bool textured, FilterMode filter, TextureWrapMode wrap,
    bool transparent, bool doubleSided, bool fog, FogMode fogMode, LightShadows shadows);

/// <summary>A sky as the renderer picks its program: with stars, with a planet.</summary>
public readonly record struct SkyState(bool stars, bool planet);

/// <summary>A particle system as the renderer draws it: blended additively or not, with the soft dot or plain colour.</summary>
public readonly record struct ParticleState(bool additive, bool plain);

/// <summary>The draw states of one or more scenes (every material slot of every mesh renderer, inactive ones
/// included, the sky and the particle systems): the list a renderer warm-up is fed.</summary>
public sealed class DrawStateList
{
    public HashSet<SurfaceState> Surfaces { get; } = new();
    public HashSet<SkyState> Skies { get; } = new();
    public HashSet<ParticleState> Particles { get; } = new();
    /// <summary>Whether some scene has a camera that draws into a texture (a map view): such a target has another
    /// format than the window, so the warm-up draws the states into one as well, without shadows as those views are.</summary>
    public bool CameraTargets { get; set; }
    /// <summary>Whether some scene casts sun shadows: the warm-up then also draws into the shadow maps.</summary>
    public bool Shadows => Surfaces.Any(s => s.shadows != LightShadows.None);

    /// <summary>Adds the states of the current game's active scene, as it is now.</summary>
    public DrawStateList AddActiveScene()
    {
        bool fog = RenderSettings.fog;
        var fogMode = RenderSettings.fogMode;
        var shadows = RenderSettings.sun?.shadows ?? LightShadows.None;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.meshFilter?.sharedMesh;
            if (mesh == null || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var slots = r.MaterialSlots;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var m = s < slots.Length ? slots[s] : slots.Length > 0 ? slots[^1] : null;
                if (m != null) Surfaces.Add(Of(m, fog, fogMode, shadows));
            }
        }
        if (RenderSettings.skybox is { } sky)
            Skies.Add(new SkyState(sky.HasProperty("_Stars") && sky.GetFloat("_Stars") > 0f,
                sky.HasProperty("_PlanetDir") && sky.GetVector("_PlanetDir").W > 0f));
        else Skies.Add(new SkyState(false, false));
        foreach (var p in EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true))
            Particles.Add(new ParticleState(p.additive, p.palette.Length > 0));
        CameraTargets |= EngineObject.FindObjectsOfType<Camera>(includeInactive: true).Any(c => c.targetTexture != null);
        return this;
    }

    /// <summary>The same states with the sun's shadows set to <paramref name="shadows"/> wherever a scene has them
    /// (the player's shadow switch decides them in play).</summary>
    public DrawStateList WithShadows(LightShadows shadows)
    {
        var list = new DrawStateList();
        foreach (var s in Surfaces) list.Surfaces.Add(s.shadows == LightShadows.None ? s : s with { shadows = shadows });
        list.Skies.UnionWith(Skies);
        list.Particles.UnionWith(Particles);
        list.CameraTargets = CameraTargets;
        return list;
    }

    /// <summary>The state of <paramref name="m"/> in a scene with that fog and those shadows.</summary>
    public static SurfaceState Of(Material m, bool fog, FogMode fogMode, LightShadows shadows)
    {
        var t = m.mainTexture as Texture2D;
        return new SurfaceState(m.kind, t != null, t?.filterMode ?? FilterMode.Point, t?.wrapMode ?? TextureWrapMode.Repeat,
            m.isTransparent, m.doubleSided, fog, fog ? fogMode : FogMode.Linear, shadows);
    }
}

/// <summary>A window's renderer that can draw a list of states once ahead, unseen (headless backends have none).</summary>
public interface IRenderWarmUp
{
    /// <summary>Queues the states as they are drawn at quality level <paramref name="quality"/>; the renderer draws
    /// them over the next frames, a share per frame, where the frame's own drawing covers them.</summary>
    void WarmUp(DrawStateList states, int quality);
    /// <summary>Whether every state queued so far has been drawn.</summary>
    bool WarmedUp { get; }
    /// <summary>The share of a frame the draws may take (a draw the driver compiles for may pass it).</summary>
    double MillisecondsPerFrame { get; set; }
}
