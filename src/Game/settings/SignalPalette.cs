using Stuntfield.Engine;

namespace Stuntfield.Settings;

/// <summary>The colours that tell the player what a thing does (rings to collect, boost pads, traps, the map's
/// marks), and their colour-blind safe alternatives. The safe set keeps every pair apart in brightness and in
/// blue-yellow, the two cues a red-green colour-blind eye still has.</summary>
public static class SignalPalette
{
    /// <summary>One signal: the material it paints (by name), and its colour-blind safe colour and glow.</summary>
    public sealed record Signal(string role, string material, Color safe, Color safeGlow);

    public static readonly Signal[] Signals =
    {
        new("ring", "Ring", Color.Hex("#F0E442"), Color.Hex("#6B6400")),
        new("boost pad", "Boost Pad", Color.Hex("#0072B2"), Color.Hex("#00304D")),
        new("trap", "Trap", Color.Hex("#D55E00"), Color.black),
        new("trap accent", "Trap Accent", Color.Hex("#1A1A1A"), Color.black),
        new("map zone", "Zone Mark", Color.Hex("#56B4E9"), Color.black),
        new("map checkpoint", "Checkpoint Mark", Color.Hex("#F0E442"), Color.black),
    };

    /// <summary>The grey of the road's sides, which every signal must stand out against.</summary>
    public static readonly Color RoadGrey = Color.Hex("#8D99AE");

    /// <summary>A material's own colours, kept the first time it is repainted.</summary>
    sealed class Own { public Color colour, glow; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Own> originals = new();

    /// <summary>Paints the scene's signal materials in the safe colours, or back in their own, as the setting says.</summary>
    public static void Apply() => Apply(PlayerOptions.ColourBlind);

    public static void Apply(bool safe)
    {
        var seen = new HashSet<Material>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>(true))
            foreach (var m in r.sharedMaterials)
            {
                if (m == null || !seen.Add(m)) continue;
                var signal = Array.Find(Signals, s => s.material == m.name);
                if (signal == null) continue;
                var own = originals.GetValue(m, x => new Own { colour = x.color, glow = x.emission });
                (m.color, m.emission) = safe ? (WithAlpha(signal.safe, own.colour.a), signal.safeGlow) : (own.colour, own.glow);
            }
    }

    static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}

/// <summary>Paints the scene's signals in the chosen palette once the scene stands, again the moment the setting
/// changes, and once a second while the safe palette is on (missions and pools add marks as the player drives).</summary>
public sealed class SignalColours : Behaviour
{
    public const float RepaintSeconds = 1f;
    bool painted;
    float sinceRepaint;

    protected override void Start() { painted = PlayerOptions.ColourBlind; if (painted) SignalPalette.Apply(true); }

    protected override void Update()
    {
        bool want = PlayerOptions.ColourBlind;
        sinceRepaint += Time.unscaledDeltaTime;
        if (want != painted || want && sinceRepaint >= RepaintSeconds)
        {
            SignalPalette.Apply(want);
            painted = want;
            sinceRepaint = 0f;
        }
    }
}
