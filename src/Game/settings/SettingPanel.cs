using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Stuntfield.Settings;

/// <summary>The settings panel (main menu and levels): quality, shadows, volumes, sound on or off, control
/// scheme, flip control and traffic. Every switch stores its setting at once.</summary>
public sealed class SettingPanel : Behaviour
{
    public const string CubeMapName = "HDRStudioCubeMap";
    public const string CameraObjectName = "Main Camera";
    public static readonly Color TabSelected = new(48 / 255f, 48 / 255f, 48 / 255f, 1f);
    public static readonly Color TabUnselected = new(60 / 255f, 58 / 255f, 59 / 255f, 1f);
    public static readonly Color SchemeSelected = new(1f, 1f, 1f, 1f), SchemeUnselected = new(1f, 1f, 1f, 0.6f);

    public Button? soundON, soundOFF, lowSetting, highSetting, shadowOn, shadowOff, trafficOn, trafficOff, touchAuto, touchAlways;
    public Button? flipControlOn, flipControlOff, tiltCtrl, buttonCtrl, steerCtrl, soundDisplay, controlButton, statesButton;
    public UiTexture? onImage_, offImage_;
    public Slider? music, sound, qualitySlider, soundSlider, shadowSlider, flipSlider;
    public Image? qualitySliderHandle, soundSliderHandle, shadowSliderHandle, flipSliderHandle;
    public Color[] handleColors = { new(0.85f, 0.3f, 0.3f), new(0.25f, 0.8f, 0.4f) };
    public GameObject? soundDisplayPanel, control, statesPanel;
    public bool isMainMenu;
    public AudioSource? musicSource;
    public Cubemap? cube_Map;
    public float musicVolume, soundVolume;

    protected override void OnEnable()
    {
        musicSource = GameObject.Find(CameraObjectName)?.GetComponent<AudioSource>();
        if (PlayerPrefs.GetInt(PrefKeys.ShadowToggle, 1) == 1) ShadowChangeOn(); else ShadowChangeOff();
        SoundStatus();
        // The on/off switch starts where the stored setting is, not where the scene left it.
        bool soundOn = PlayerPrefs.GetInt(PrefKeys.Sound, 1) != 0;
        soundSlider?.SetValueWithoutNotify(soundOn ? 1f : 0f);
        SoundPictures(soundOn);
        Qualitysetter_();
        FlipControlSetter();
        TrafficSetter();
        TouchControlsSetter();
        // The scheme the driving controls take when none was chosen is marked too, not left looking unchosen.
        ControlsInit(PlayerPrefs.GetString(PrefKeys.GameMode, Controls.MobileInput.ButtonScheme));
    }

    /// <summary>Shows the stored traffic setting, as the flip switch does; a setting never made shows nothing.</summary>
    public void TrafficSetter()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.TrafficState)) return;
        int check = PlayerPrefs.GetInt(PrefKeys.TrafficState, 0);
        if (check is not (0 or 1)) return;
        ShowFirstChild(trafficOn, check == 1);
        ShowFirstChild(trafficOff, check == 0);
    }

    /// <summary>The first start sets the highest level, as the menu's showroom wants; in a level the player's own
    /// preset is put back at once, or opening the pause panel's settings would switch a low-preset player to high.</summary>
    protected override void Start()
    {
        QualitySettings.SetQualityLevel(2, true);
        if (!isMainMenu) QualitySettings.SetQualityLevel(PlayerOptions.Preset, true);
    }

    Color Handle(int i) => i < handleColors.Length ? handleColors[i] : Color.white;
    static void Tint(Image? image, Color c) { if (image != null) image.color = c; }
    /// <summary>A switch button shows its state in its icon when it has one, else in its face.</summary>
    static void Picture(Button? button, UiTexture? picture)
    {
        var image = button?.transform.Find("Icon")?.GetComponent<Image>() ?? button?.targetGraphic as Image;
        if (image != null) image.sprite = picture;
    }

    void SoundPictures(bool on)
    {
        Picture(soundON, on ? onImage_ : offImage_);
        Picture(soundOFF, on ? offImage_ : onImage_);
        Tint(soundSliderHandle, Handle(on ? 1 : 0));
    }
    static void ShowFirstChild(Button? button, bool show)
    {
        if (button != null && button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(show);
    }

    public void ShadowChangeOn()
    {
        if (Sun.Find() is { } sun) sun.shadows = LightShadows.Soft;
        PlayerPrefs.SetInt(PrefKeys.ShadowToggle, 1);
        if (shadowSlider != null) shadowSlider.value = 1f;
        Tint(shadowSliderHandle, Handle(1));
    }

    public void ShadowChangeOff()
    {
        // The menu always shows shadows; the choice takes effect in the levels.
        if (!isMainMenu && Sun.Find() is { } sun) sun.shadows = LightShadows.None;
        PlayerPrefs.SetInt(PrefKeys.ShadowToggle, 0);
        if (shadowSlider != null) shadowSlider.value = 0f;
        Tint(shadowSliderHandle, Handle(0));
    }

    public void ShadowSetter()
    {
        if (shadowSlider != null && MathF.Round(shadowSlider.value) == 1f) ShadowChangeOn(); else ShadowChangeOff();
    }

    public void qualiySetting_()
    {
        if (qualitySlider != null) PlayerPrefs.SetInt(PrefKeys.Quality, (int)MathF.Round(2f * qualitySlider.value));
        Qualitysetter_();
    }

    public void Qualitysetter_()
    {
        switch (PlayerPrefs.GetInt(PrefKeys.Quality, 0))
        {
            case 2:
                cube_Map = Resources.Load<Cubemap>(CubeMapName);
                RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
                RenderSettings.customReflection = cube_Map;
                QualitySettings.SetQualityLevel(2, true);
                Tint(qualitySliderHandle, Handle(1));
                if (qualitySlider != null) qualitySlider.value = 1f;
                break;
            case 0:
                if (!isMainMenu)
                {
                    RenderSettings.defaultReflectionMode = DefaultReflectionMode.Skybox;
                    QualitySettings.SetQualityLevel(0, true);
                }
                Tint(qualitySliderHandle, Handle(0));
                if (qualitySlider != null) qualitySlider.value = 0f;
                break;
            case 1:
                // The medium preset: hard shadows and a middle draw distance in the levels, the sky's reflections.
                if (!isMainMenu)
                {
                    RenderSettings.defaultReflectionMode = DefaultReflectionMode.Skybox;
                    QualitySettings.SetQualityLevel(1, true);
                }
                Tint(qualitySliderHandle, Handle(1));
                if (qualitySlider != null) { qualitySlider.wholeNumbers = false; qualitySlider.value = 0.5f; }
                break;
        }
    }

    public void SoundStatus()
    {
        if (music != null) music.value = PlayerPrefs.GetFloat(PrefKeys.MusicVolume, 0.7f);
        if (sound != null) sound.value = PlayerPrefs.GetFloat(PrefKeys.SoundVolume, 1f);
    }

    public void MusicVolume() { if (musicSource != null && music != null) musicSource.volume = music.value; }
    /// <summary>The volume slider is heard at once, unless sound is switched off.</summary>
    public void SoundVolume() { if (sound != null && Audio.SoundVolumes.SoundOn) AudioListener.volume = sound.value; }

    public void AudioSetter()
    {
        if (musicSource != null) PlayerPrefs.SetFloat(PrefKeys.MusicVolume, musicSource.volume);
        // The chosen volume, not the overall one: with sound switched off that is 0, and storing it would lose the choice.
        PlayerPrefs.SetFloat(PrefKeys.SoundVolume, sound?.value ?? AudioListener.volume);
    }

    public void Sound()
    {
        if (soundSlider == null) return;
        float v = soundSlider.value;
        if (v == 0f)
        {
            PlayerPrefs.SetInt(PrefKeys.Sound, 0);
            SoundPictures(false);
        }
        else if (v == 1f)
        {
            SoundPictures(true);
            PlayerPrefs.SetInt(PrefKeys.Sound, 1);
            AudioListener.volume = sound?.value ?? Audio.SoundVolumes.Chosen;
        }
    }

    public void FlipControl()
    {
        if (flipSlider != null) PlayerPrefs.SetInt(PrefKeys.FlipControl, (int)MathF.Round(flipSlider.value));
        FlipControlSetter();
    }

    public void FlipControlSetter()
    {
        switch (PlayerPrefs.GetInt(PrefKeys.FlipControl, 0))
        {
            case 0:
                ShowFirstChild(flipControlOn, false);
                ShowFirstChild(flipControlOff, true);
                Tint(flipSliderHandle, Handle(0));
                if (flipSlider != null) flipSlider.value = 0f;
                break;
            case 1:
                ShowFirstChild(flipControlOn, true);
                ShowFirstChild(flipControlOff, false);
                Tint(flipSliderHandle, Handle(1));
                if (flipSlider != null) flipSlider.value = 1f;
                break;
        }
    }

    public void Traffic(int check)
    {
        if (check is not (0 or 1)) return;
        PlayerPrefs.SetInt(PrefKeys.TrafficState, check);
        ShowFirstChild(trafficOn, check == 1);
        ShowFirstChild(trafficOff, check == 0);
    }

    /// <summary>0: the on-screen driving buttons go away while a keyboard or pad drives; 1: they always show.</summary>
    public void TouchControls(int always)
    {
        if (always is not (0 or 1)) return;
        PlayerPrefs.SetInt(PrefKeys.AlwaysShowTouchControls, always);
        TouchControlsSetter();
    }

    public void TouchControlsSetter()
    {
        bool always = PlayerPrefs.GetInt(PrefKeys.AlwaysShowTouchControls, 0) == 1;
        ShowFirstChild(touchAlways, always);
        ShowFirstChild(touchAuto, !always);
    }

    public void SetControlsMode(string controls)
    {
        PlayerPrefs.SetString(PrefKeys.GameMode, controls);
        ControlsInit(controls);
    }

    public void ControlsInit(string controls)
    {
        Button? chosen = controls switch { "Tilt" => tiltCtrl, "Button" => buttonCtrl, "Steer" => steerCtrl, _ => null };
        if (chosen == null) return;
        foreach (var b in new[] { tiltCtrl, buttonCtrl, steerCtrl })
            if (b?.targetGraphic is Image image) image.color = b == chosen ? SchemeSelected : SchemeUnselected;
    }

    static void TabColour(Button? tab, bool selected)
    {
        if (tab?.targetGraphic is Image image) image.color = selected ? TabSelected : TabUnselected;
    }

    public void SoundDisplayyPanel()
    {
        control?.SetActive(false);
        soundDisplayPanel?.SetActive(true);
        TabColour(soundDisplay, true);
        TabColour(controlButton, false);
        TabColour(statesButton, false);
    }

    public void ControlPanel()
    {
        control?.SetActive(true);
        soundDisplayPanel?.SetActive(false);
        TabColour(soundDisplay, false);
        TabColour(controlButton, true);
    }

    public void StatesPanel()
    {
        control?.SetActive(false);
        soundDisplayPanel?.SetActive(false);
        statesPanel?.SetActive(true);
        TabColour(soundDisplay, false);
        TabColour(controlButton, false);
        TabColour(statesButton, true);
    }
}
