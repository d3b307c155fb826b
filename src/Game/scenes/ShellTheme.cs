using Stuntfield.Engine;

namespace Stuntfield.Scenes;

/// <summary>The shell's colours on top of the toolkit theme.</summary>
public static class ShellTheme
{
    public static readonly Color Accent = Color.FromBytes(255, 176, 32);
    /// <summary>The one tagline of the splash and the main menu.</summary>
    public const string Tagline = "RAMPS  ·  RINGS  ·  RIVALS";
    public static readonly Color Muted = new(0.78f, 0.83f, 0.93f);
    public static readonly Color Good = Color.FromBytes(52, 199, 89);
    public static readonly Color Bad = Color.FromBytes(240, 68, 56);
}
