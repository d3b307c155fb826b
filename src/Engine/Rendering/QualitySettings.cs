namespace Stuntfield.Engine;

/// <summary>What one quality level switches on.</summary>
public sealed record QualityLevel(string name, int shadowMapSize, bool softShadows, int antiAliasing, bool postEffects,
    float drawDistanceScale, float shadowDistance);

internal sealed class QualityState
{
    public int level = 2;
    public int changes;
    public bool? postEffects;
    public float? drawDistanceScale;
    public QualityLevel? effective;
}

/// <summary>Graphics quality per game: 0 low (no shadows, no post effects, short draw distance), 1 medium (hard
/// shadows), 2 high (soft shadows from a 1024 map, edge smoothing, post effects).</summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> levels = new[]
    {
        new QualityLevel("Low", 0, false, 0, false, 0.35f, 0f),
        new QualityLevel("Medium", 1024, false, 0, true, 0.7f, 60f),
        new QualityLevel("High", 1024, true, 4, true, 1f, 90f),
    };
    public static string[] names => new[] { "Low", "Medium", "High" };

    static QualityState S => RenderRegistry.Current.quality;

    public static int GetQualityLevel() => S.level;

    /// <summary>Sets the level (clamped to 0..2). Expensive changes (the shadow map's size) apply at the next frame
    /// either way; the flag is kept for callers written against engines that defer them.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        S.level = Math.Clamp(index, 0, levels.Count - 1);
        S.changes++;
        S.effective = null;
    }

    /// <summary>The player's own choice of post effects over the level's; null follows the level.</summary>
    public static bool? postEffectsOverride
    {
        get => S.postEffects;
        set { S.postEffects = value; S.effective = null; }
    }

    /// <summary>The player's own draw distance (a scale of each camera's far plane, 0.2..1) over the level's; null
    /// follows the level.</summary>
    public static float? drawDistanceOverride
    {
        get => S.drawDistanceScale;
        set { S.drawDistanceScale = value is float f && float.IsFinite(f) ? Math.Clamp(f, 0.2f, 1f) : null; S.effective = null; }
    }

    /// <summary>The current level with the player's overrides applied (kept until either changes, so reading it
    /// every frame costs nothing).</summary>
    public static QualityLevel current
    {
        get
        {
            var s = S;
            if (s.effective != null) return s.effective;
            var l = levels[s.level];
            if (s.postEffects is bool post) l = l with { postEffects = post };
            if (s.drawDistanceScale is float d) l = l with { drawDistanceScale = d };
            return s.effective = l;
        }
    }
    public static int shadowResolution => current.shadowMapSize;
    /// <summary>Above 0 the level smooths edges; the desktop renderer does it in its post pass rather than with MSAA.</summary>
    public static int antiAliasing => current.antiAliasing;
    public static float shadowDistance => current.shadowDistance;
}
