using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Settings;

/// <summary>The display, graphics, accessibility and driving-assist choices the settings screen adds to the
/// panel's own: each saved under a key of its own the moment it changes, read with its default when needed.</summary>
/// <remarks>The separate graphics switches follow the chosen preset until the player sets one; a preset choice
/// clears them again, so "LOW" means low everywhere.</remarks>
public static class PlayerOptions
{
    // Saved keys.
    public const string WindowSizeKey = "WindowSize", FullscreenKey = "Fullscreen", VSyncKey = "VSync", FrameCapKey = "FrameCap";
    public const string MotionBlurKey = "MotionBlur", PostEffectsKey = "PostEffects", DrawDistanceKey = "DrawDistance", UiScaleKey = "UiScale";
    public const string ColourBlindKey = "ColourBlindPalette", CameraShakeKey = "CameraShake", FieldOfViewKey = "FieldOfView";
    public const string HoldToAccelerateKey = "HoldToAccelerate", LargeHudTextKey = "LargeHudText", AutomaticGearboxKey = "AutomaticGearbox";

    /// <summary>The window sizes offered, and the frame caps (0: uncapped).</summary>
    public static readonly (int width, int height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080) };
    public static readonly int[] FrameCaps = { 30, 60, 0 };
    /// <summary>Draw distance steps as a share of each camera's far plane: near, middle, far.</summary>
    public static readonly float[] DrawDistances = { 0.35f, 0.7f, 1f };
    public static readonly float[] UiScales = { 0.85f, 1f, 1.15f };
    public const float DefaultFieldOfView = 60f, MinFieldOfView = 50f, MaxFieldOfView = 90f;
    /// <summary>Larger HUD text multiplies the HUD's font sizes by this.</summary>
    public const float LargeTextScale = 1.3f;

    static bool Flag(string key, bool fallback) => PlayerPrefs.GetInt(key, fallback ? 1 : 0) != 0;
    static void SetFlag(string key, bool on) => PlayerPrefs.SetInt(key, on ? 1 : 0);

    // Window --------------------------------------------------------------------------------------------------

    /// <summary>The chosen window size; a saved text that is not one of <see cref="WindowSizes"/> reads as the first.</summary>
    public static (int width, int height) WindowSize
    {
        get
        {
            var text = PlayerPrefs.GetString(WindowSizeKey, "");
            foreach (var s in WindowSizes) if (text == SizeText(s)) return s;
            return WindowSizes[0];
        }
        set => PlayerPrefs.SetString(WindowSizeKey, SizeText(value));
    }
    public static string SizeText((int width, int height) s) => s.width.ToString(CultureInfo.InvariantCulture) + "x" + s.height.ToString(CultureInfo.InvariantCulture);
    public static bool HasWindowSize => PlayerPrefs.HasKey(WindowSizeKey);
    public static bool Fullscreen { get => Flag(FullscreenKey, false); set => SetFlag(FullscreenKey, value); }
    public static bool VSync { get => Flag(VSyncKey, false); set => SetFlag(VSyncKey, value); }
    /// <summary>30, 60 or 0 (uncapped); anything else saved reads as 60.</summary>
    public static int FrameCap
    {
        get { int v = PlayerPrefs.GetInt(FrameCapKey, 60); return Array.IndexOf(FrameCaps, v) >= 0 ? v : 60; }
        set => PlayerPrefs.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 60);
    }

    // Graphics ------------------------------------------------------------------------------------------------

    /// <summary>The graphics preset: the panel's "Quality", 0 low, 1 medium, 2 high; other values read as high.</summary>
    public static int Preset { get { int q = PlayerPrefs.GetInt(PrefKeys.Quality, 2); return q is >= 0 and <= 2 ? q : 2; } }

    /// <summary>Chooses a preset and lets every separate switch follow it again.</summary>
    public static void ChoosePreset(int preset)
    {
        preset = Math.Clamp(preset, 0, 2);
        PlayerPrefs.SetInt(PrefKeys.Quality, preset);
        PlayerPrefs.SetInt(PrefKeys.ShadowToggle, preset > 0 ? 1 : 0);
        PlayerPrefs.DeleteKey(PostEffectsKey);
        PlayerPrefs.DeleteKey(DrawDistanceKey);
    }

    public static bool MotionBlur { get => Flag(MotionBlurKey, true); set => SetFlag(MotionBlurKey, value); }
    public static bool PostEffects { get => Flag(PostEffectsKey, QualitySettings.levels[Preset].postEffects); set => SetFlag(PostEffectsKey, value); }
    /// <summary>0 near, 1 middle, 2 far; follows the preset until set.</summary>
    public static int DrawDistance
    {
        get { int v = PlayerPrefs.GetInt(DrawDistanceKey, Preset); return v is >= 0 and <= 2 ? v : Preset; }
        set => PlayerPrefs.SetInt(DrawDistanceKey, Math.Clamp(value, 0, 2));
    }
    public static float UiScale
    {
        get { float v = PlayerPrefs.GetFloat(UiScaleKey, 1f); return Array.IndexOf(UiScales, v) >= 0 ? v : 1f; }
        set => PlayerPrefs.SetFloat(UiScaleKey, Array.IndexOf(UiScales, value) >= 0 ? value : 1f);
    }

    // Accessibility and assists -------------------------------------------------------------------------------

    public static bool ColourBlind { get => Flag(ColourBlindKey, false); set => SetFlag(ColourBlindKey, value); }
    public static bool CameraShake { get => Flag(CameraShakeKey, true); set => SetFlag(CameraShakeKey, value); }
    /// <summary>Degrees of the driving cameras' vertical view, 50..90 (a damaged value reads as the default).</summary>
    public static float FieldOfView
    {
        get { float v = PlayerPrefs.GetFloat(FieldOfViewKey, DefaultFieldOfView); return float.IsFinite(v) ? Math.Clamp(v, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView; }
        set => PlayerPrefs.SetFloat(FieldOfViewKey, float.IsFinite(value) ? MathF.Round(Math.Clamp(value, MinFieldOfView, MaxFieldOfView)) : DefaultFieldOfView);
    }
    public static bool HoldToAccelerate { get => Flag(HoldToAccelerateKey, false); set => SetFlag(HoldToAccelerateKey, value); }
    public static bool LargeHudText { get => Flag(LargeHudTextKey, false); set => SetFlag(LargeHudTextKey, value); }
    public static bool AutomaticGearbox { get => Flag(AutomaticGearboxKey, true); set => SetFlag(AutomaticGearboxKey, value); }

    // Applying ------------------------------------------------------------------------------------------------

    /// <summary>Asks the window for the chosen mode, size, V-sync and cap. With <paramref name="keepWindow"/> (a size
    /// given on the command line) the window keeps its size and mode; with no size ever chosen it keeps its size.</summary>
    public static void ApplyDisplay(bool keepWindow = false)
    {
        var (w, h) = HasWindowSize && !keepWindow ? WindowSize : (0, 0);
        DisplaySettings.Request(w, h, Fullscreen && !keepWindow, VSync, FrameCap);
    }

    /// <summary>The graphics switches over the quality level, and the size of the driving screens' interface (the
    /// levels' and the city's: HUD, pause panel and pop-ups; the menus keep theirs, laid out under their top bar).</summary>
    public static void ApplyGraphics()
    {
        QualitySettings.postEffectsOverride = PlayerPrefs.HasKey(PostEffectsKey) ? PostEffects : null;
        QualitySettings.drawDistanceOverride = PlayerPrefs.HasKey(DrawDistanceKey) ? DrawDistances[DrawDistance] : null;
        Engine.UI.Canvas.playerScale = UiScale;
    }
}
