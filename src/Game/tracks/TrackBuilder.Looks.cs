using Stuntfield.Engine;
using Stuntfield.Worlds;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    /// <summary>The draw states of every career set's track (its materials under a level's fog and sun) and of each of
    /// its skies, without building a level: what a renderer warm-up can draw before it knows which level comes.</summary>
    public static DrawStateList SetLooks(LightShadows shadows = LightShadows.Soft)
    {
        var list = new DrawStateList();
        foreach (var world in SetWorld.All)
        {
            foreach (var m in new TrackMaterials(world, world.Skies[0]).All) list.Surfaces.Add(DrawStateList.Of(m, true, LevelFog, shadows));
            foreach (var sky in world.Skies.Append(world.Finale)) list.Skies.Add(new SkyState(sky.Stars > 0f, sky.Planet.Z > 0f));
        }
        foreach (bool additive in new[] { false, true })
            foreach (bool plain in new[] { false, true }) list.Particles.Add(new ParticleState(additive, plain));
        return list;
    }

    /// <summary>The fog every level has (on, in the default mode).</summary>
    const FogMode LevelFog = FogMode.Linear;
}
