/*
 * Runs the settings panel in the headless menu and checks three things: what it stores, what it
 * changes in the engine at once, and what it shows. Most tests open the panel through
 * WithSettings, then either click its buttons or set a slider and call the handler directly. The
 * menu stores some choices without applying them, and a separate test starts a level to see them
 * take effect. The last tests cover the audio components that read or act on sound settings
 * outside the panel.
 */
using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

public class SettingsTests
{
    /// <summary>
    /// Saved values go in before the game starts, so the panel opens on them as it would after a
    /// restart.
    /// </summary>
    static ShellGame WithSettings(params (string, object)[] prefs)
    {
        var game = ShellGame.Menu(prefs: prefs);
        game.Click("Settings");
        return game;
    }

    [Fact]
    public void FreshInstall_ShowsTheDefaults()
    {
        using var game = WithSettings();
        var p = game.Get<SettingPanel>();
        Assert.Equal(0.7f, p.music!.value, 4);
        Assert.Equal(1f, p.sound!.value);
        Assert.Equal(1f, p.shadowSlider!.value);
        Assert.Equal(1f, p.soundSlider!.value);
        Assert.Equal(1f, p.qualitySlider!.value);
        Assert.Equal(0f, p.flipSlider!.value);
        // The slider positions above are only what is displayed; this reads the stored shadow
        // setting, which is 1 without any click.
        Assert.Equal(1, game.Int(PrefKeys.ShadowToggle));
        Assert.True(game.Shown("Sound Display"));
        Assert.False(game.Shown("Control"));
        Assert.False(game.Shown("States"));
    }

    /// <summary>
    /// The stored level is the slider times two, with ties going to the even number: 0.25 gives 0.5
    /// and stores 0, while 0.75 gives 1.5 and stores 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(1f, 2)]
    public void Quality_IsTwiceTheSliderRoundedHalfToEven(float slider, int stored)
    {
        using var game = WithSettings();
        var p = game.Get<SettingPanel>();
        // With whole numbers on, the slider could not hold 0.25 or 0.75. The value is then set
        // without notification, so the explicit handler call is what stores the result.
        p.qualitySlider!.wholeNumbers = false;
        p.qualitySlider.SetValueWithoutNotify(slider);
        p.qualiySetting_();
        Assert.Equal(stored, game.Int(PrefKeys.Quality));
    }

    [Fact]
    public void LowQualityInTheMenu_MovesTheSwitchOnly()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.Quality, 0));
        game.Host.Use();
        // These values are set by hand after the menu has started and differ from what low quality
        // would suggest. If opening the panel applied the stored 0, the level below would no
        // longer be 2.
        RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
        QualitySettings.SetQualityLevel(2);
        game.Click("Settings");
        var p = game.Get<SettingPanel>();
        Assert.Equal(0f, p.qualitySlider!.value);
        Assert.Equal(DefaultReflectionMode.Custom, RenderSettings.defaultReflectionMode);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(0, game.Int(PrefKeys.Quality));
    }

    [Fact]
    public void HighQuality_UsesTheStudioCubeMap()
    {
        using var game = WithSettings();
        // A fresh install already shows high quality, so the test goes to low first to make the
        // later click on high a real change: stored 0, then 2.
        game.Click("Quality LOW");
        Assert.Equal(0, game.Int(PrefKeys.Quality));
        game.Click("Quality HIGH");
        Assert.Equal(2, game.Int(PrefKeys.Quality));
        Assert.Equal(DefaultReflectionMode.Custom, RenderSettings.defaultReflectionMode);
        Assert.Same(Resources.Load<Cubemap>(SettingPanel.CubeMapName), RenderSettings.customReflection);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void ShadowsOffInTheMenu_IsStoredButTheMenuKeepsItsShadows()
    {
        using var game = WithSettings();
        game.Click("Shadows OFF");
        Assert.Equal(0, game.Int(PrefKeys.ShadowToggle));
        // The choice is stored but the menu's sun stays soft. A level started with the same stored
        // 0 has no sun shadows, as ALevel_AppliesTheStoredQualityAndShadows checks.
        Assert.Equal(LightShadows.Soft, Sun.Find()!.shadows);
        game.Click("Shadows ON");
        Assert.Equal(1, game.Int(PrefKeys.ShadowToggle));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void TheSoundSwitch_StoresItsSetting_AndOnlyOnSetsTheVolume(float value, int stored)
    {
        using var game = WithSettings();
        var p = game.Get<SettingPanel>();
        game.Host.Use();
        // 0.3 is a marker that neither outcome would produce: switching on must replace it with 1,
        // and switching off through Sound() must leave it as it is.
        AudioListener.volume = 0.3f;
        p.soundSlider!.SetValueWithoutNotify(value);
        p.Sound();
        Assert.Equal(stored, game.Int(PrefKeys.Sound));
        Assert.Equal(value == 1f ? 1f : 0.3f, AudioListener.volume);
        // The two buttons swap sprites: the one matching the current state carries onImage_, the
        // other offImage_.
        Assert.Same(value == 1f ? p.onImage_ : p.offImage_, p.soundON!.transform.Find("Icon")!.GetComponent<Image>()!.sprite);
        Assert.Same(value == 1f ? p.offImage_ : p.onImage_, p.soundOFF!.transform.Find("Icon")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void SoundOffThenOn_KeepsTheChosenVolume()
    {
        using var game = WithSettings();
        var p = game.Get<SettingPanel>();
        p.sound!.value = 0.4f;
        // Assigning the value raises the slider's change event, and the listener falls to 0.
        // Calling Sound() by itself with the switch off does not do that.
        p.soundSlider!.value = 0f;
        Assert.Equal(0f, AudioListener.volume);
        game.Click("Settings Done");
        Assert.Equal(0, game.Int(PrefKeys.Sound));
        // Closing while muted must store the chosen 0.4 and not the listener's current 0;
        // otherwise switching sound back on would have no volume to return to.
        Assert.Equal(0.4f, game.Float(PrefKeys.SoundVolume), 4);
        game.Click("Settings");
        Assert.Equal(0.4f, p.sound.value, 4);
        // The panel has been closed and reopened while muted, so the 0.4 expected next has
        // survived a full round through the stored value.
        p.soundSlider.value = 1f;
        Assert.Equal(0.4f, AudioListener.volume, 4);
        game.Click("Settings Done");
        Assert.Equal(0.4f, game.Float(PrefKeys.SoundVolume), 4);
    }

    [Fact]
    public void Volumes_ApplyAtOnce_ButAreStoredOnlyWhenThePanelCloses()
    {
        using var game = WithSettings();
        var p = game.Get<SettingPanel>();
        p.music!.value = 0.2f;
        p.sound!.value = 0.4f;
        Assert.Equal(0.2f, p.musicSource!.volume, 4);
        Assert.Equal(0.4f, AudioListener.volume, 4);
        // Both volumes are already audible, yet the music key does not exist until Settings Done
        // closes the panel.
        Assert.False(game.Has(PrefKeys.MusicVolume));
        game.Click("Settings Done");
        Assert.Equal(0.2f, game.Float(PrefKeys.MusicVolume), 4);
        Assert.Equal(0.4f, game.Float(PrefKeys.SoundVolume), 4);
    }

    /// <summary>
    /// Each scheme's button text is also the name of its selector object, which the highlight loop
    /// compares.
    /// </summary>
    [Theory]
    [InlineData("Tilt", "Tilt")]
    [InlineData("Button", "Button")]
    [InlineData("Steer", "Steer")]
    public void AControlScheme_IsStored_AndItsSelectorHighlighted(string scheme, string selected)
    {
        using var game = WithSettings();
        game.Click("Controls Tab");
        Assert.True(game.Shown("Control"));
        Assert.False(game.Shown("Sound Display"));
        game.Click(scheme);
        // The control scheme is saved as text under PrefKeys.GameMode, so this key holds "Tilt",
        // "Button" or "Steer".
        Assert.Equal(scheme, game.Text(PrefKeys.GameMode));
        var p = game.Get<SettingPanel>();
        foreach (var b in new[] { p.tiltCtrl!, p.buttonCtrl!, p.steerCtrl! })
            Assert.Equal(b.gameObject.name == selected ? 1f : 0.6f, b.targetGraphic!.color.a);
    }

    /// <summary>A fresh install drives with the buttons scheme: its selector is the one marked before any choice.</summary>
    [Fact]
    public void BeforeAnyChoice_TheButtonsScheme_IsMarked()
    {
        using var game = WithSettings();
        game.Click("Controls Tab");
        // Opening the tab writes nothing. The buttons scheme is marked as the fallback for an
        // empty setting, with full opacity against 0.6 for the other two.
        Assert.Equal("", game.Text(PrefKeys.GameMode));
        var p = game.Get<SettingPanel>();
        foreach (var b in new[] { p.tiltCtrl!, p.buttonCtrl!, p.steerCtrl! })
            Assert.Equal(b == p.buttonCtrl ? 1f : 0.6f, b.targetGraphic!.color.a);
    }

    [Fact]
    public void AnUnknownScheme_ChangesNoSelector()
    {
        // Starting from a stored Tilt gives a known highlight to preserve: tilt at 1 and steer at
        // 0.6 must both outlast the unmatched name.
        using var game = WithSettings((PrefKeys.GameMode, "Tilt"));
        var p = game.Get<SettingPanel>();
        p.ControlsInit("Joystick");
        Assert.Equal(1f, p.tiltCtrl!.targetGraphic!.color.a);
        Assert.Equal(0.6f, p.steerCtrl!.targetGraphic!.color.a);
    }

    [Fact]
    public void FlipControlAndTraffic_AreStoredAndShown()
    {
        using var game = WithSettings();
        var p = game.Get<SettingPanel>();
        game.Click("Controls Tab");
        game.Click("Flip ON");
        Assert.Equal(1, game.Int(PrefKeys.FlipControl));
        // The first child of each switch button is its marker, so exactly one of the pair is
        // active.
        Assert.True(p.flipControlOn!.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(p.flipControlOff!.transform.GetChild(0).gameObject.activeSelf);
        game.Click("Game Tab");
        Assert.True(game.Shown("States"));
        Assert.False(game.Shown("Control"));
        game.Click("Traffic ON");
        Assert.Equal(1, game.Int(PrefKeys.TrafficState));
        game.Click("Traffic OFF");
        Assert.Equal(0, game.Int(PrefKeys.TrafficState));
        // Only 0 and 1 are offered by the buttons; 7 must leave the stored 0 in place.
        p.Traffic(7);
        Assert.Equal(0, game.Int(PrefKeys.TrafficState));
        game.Click("Sound Display Tab");
        Assert.False(game.Shown("States"));
        // Moving to another tab recolours the tab buttons as well as swapping the pages.
        Assert.Equal(SettingPanel.TabSelected, p.soundDisplay!.targetGraphic!.color);
        Assert.Equal(SettingPanel.TabUnselected, p.statesButton!.targetGraphic!.color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheTrafficSwitch_ShowsTheStoredSetting_AfterARestart(int stored)
    {
        // The setting comes from saved state and no traffic button is clicked, so the markers can
        // only reflect what the panel read.
        using var game = WithSettings((PrefKeys.TrafficState, stored));
        var p = game.Get<SettingPanel>();
        game.Click("Game Tab");
        Assert.Equal(stored == 1, p.trafficOn!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(stored == 0, p.trafficOff!.transform.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Reflection mode is Custom in each case; quality decides whether a cube map is present. Level
    /// 0 leaves it null and level 2 sets one. Shadows follow their own key, whatever the quality.
    /// </summary>
    [Theory]
    [InlineData(0, 1, DefaultReflectionMode.Custom, false, LightShadows.Soft)]
    [InlineData(2, 1, DefaultReflectionMode.Custom, true, LightShadows.Soft)]
    [InlineData(0, 0, DefaultReflectionMode.Custom, false, LightShadows.None)]
    public void ALevel_AppliesTheStoredQualityAndShadows(int quality, int shadows, DefaultReflectionMode mode, bool cube, LightShadows sun)
    {
        // This starts directly in the first career level, because the menu stores these two
        // settings without applying all of them.
        using var game = new ShellGame(BuildList.FirstCareerLevel, prefs: new (string, object)[] { (PrefKeys.Quality, quality), (PrefKeys.ShadowToggle, shadows) });
        game.Host.Use();
        Assert.Equal(mode, RenderSettings.defaultReflectionMode);
        Assert.Equal(cube, RenderSettings.customReflection != null);
        Assert.Equal(sun, Sun.Find()!.shadows);
    }

    [Fact]
    public void MusicVolumeDefaults_DifferBetweenTheMenuAndALevel()
    {
        using var game = ShellGame.Menu();
        Assert.Equal(0.7f, game.Get<ChangeShadows>().musicSource!.volume, 4);
        game.Host.Use();
        var level = new GameObject("Level Music");
        var music = level.AddComponent<AudioSource>();
        // The source is assigned before any frame runs, so SoundManager has it when it sets the
        // volume. With no stored music volume a level uses 0.07, a tenth of the menu's 0.7.
        level.AddComponent<SoundManager>().bgAudioSource = music;
        game.RunFrames(1);
        Assert.Equal(0.07f, music.volume, 4);
    }

    [Fact]
    public void CarSound_MutesEveryCarSourceWhenSoundIsOff()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.Sound, 0));
        game.Host.Use();
        var car = new GameObject("Car");
        var sounds = car.AddComponent<CarSound>();
        var parts = new[] { "tyre", "wheel", "crash", "boost", "glass", "engine" }.Select(n =>
        {
            var go = new GameObject(n);
            go.AddComponent<AudioSource>();
            return go;
        }).ToArray();
        (sounds.tirescreech, sounds.wheelsnd, sounds.crashsnd, sounds.boostsnd, sounds.glassbreaksnd, sounds.engine) = (parts[0], parts[1], parts[2], parts[3], parts[4], parts[5]);
        // The six sources must be assigned before this frame, in which CarSound reads the stored
        // sound setting and mutes them.
        game.RunFrames(1);
        Assert.All(parts, p => Assert.True(p.GetComponent<AudioSource>()!.mute));
        sounds.SoundON();
        Assert.All(parts, p => Assert.False(p.GetComponent<AudioSource>()!.mute));
    }

    [Fact]
    public void AudioManager_PlaysTheStartClipOnce_ThenLoopsTheRunningClip()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var engine = new GameObject("Engine");
        // The object stays inactive while it is wired up, so the manager does not wake before its
        // clips are set. With playOnAwake off, playback is left to the manager.
        engine.SetActive(false);
        var source = engine.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var manager = engine.AddComponent<AudioManager>();
        manager.firstClip = Resources.Load<AudioClip>("EngineStart");
        manager.secondClip = Resources.Load<AudioClip>("EngineLoop");
        engine.SetActive(true);
        game.RunFrames(2);
        Assert.Same(manager.firstClip, source.clip);
        // The loop flag is already on during the start clip, so that clip would repeat if the
        // manager did not swap it once its length has passed. The wait below is that length plus
        // 0.1 seconds.
        Assert.True(source.loop);
        game.RunSeconds(manager.firstClip!.length + 0.1f);
        Assert.Same(manager.secondClip, source.clip);
        Assert.True(source.isPlaying);
    }
}
