/*
 * Pushes the saved options into the engine's shared settings as a scene starts: quality level,
 * reflections, sun shadows and volumes. The mainMenu flag picks the path: a level follows the
 * player's choices, while the menu takes the studio cube map and soft shadows whatever is saved.
 */
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Settings;

/// <summary>Applies the stored quality, shadows and volumes when a scene starts.</summary>
public sealed class ChangeShadows : Behaviour
{
    public bool mainMenu;
    public AudioSource? musicSource;
    public Cubemap? cube_Map;

    protected override void Start()
    {
        musicSource = GetComponent<AudioSource>();
        PlayerOptions.ApplyGraphics();
        cube_Map = Resources.Load<Cubemap>(SettingPanel.CubeMapName);
        if (!mainMenu)
        {
            // The player's preset draws the level (a quality given on the command line wins for that run).
            QualitySettings.SetQualityLevel(Launch.GameSetup.Options.Quality ?? PlayerOptions.Preset, true);
            int quality = PlayerPrefs.GetInt(PrefKeys.Quality, 0);
            // A stored 1 skips this block, so the scene's own reflection setup stays; 2 reflects
            // the cube map and 0 sets a null one.
            if (quality is 0 or 2)
            {
                RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
                RenderSettings.customReflection = quality == 2 ? cube_Map : null;
            }
            if (PlayerPrefs.GetInt(PrefKeys.ShadowToggle, 1) == 1)
            {
                if (Sun.Find(firstNameOnly: true) is { } sun) sun.shadows = LightShadows.Soft;
            }
            else if (Sun.Find() is { } sun) sun.shadows = LightShadows.None;
        }
        else
        {
            RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
            RenderSettings.customReflection = cube_Map;
            if (Sun.Find() is { } sun) sun.shadows = LightShadows.Soft;
        }
        // With no stored volume the music plays at 0.7, the same fallback SettingPanel gives its
        // slider.
        if (musicSource != null) musicSource.volume = PlayerPrefs.GetFloat(PrefKeys.MusicVolume, 0.7f);
        AudioListener.volume = Audio.SoundVolumes.Listener;
    }
}
