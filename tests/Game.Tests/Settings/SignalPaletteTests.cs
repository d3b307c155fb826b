using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Settings;

namespace Game.Tests.Settings;

/// <summary>The colour-blind safe palette, checked through a simulated red-green colour-blind eye: every pair of
/// signals the player must tell apart (and each against the road) stays clearly different.</summary>
public class SignalPaletteTests
{
    /// <summary>Two colours closer than this (CIE 1976 ΔE on the simulated colours) read as the same at a glance.</summary>
    const float MinimumDifference = 30f;

    /// <summary>Dichromat simulation in linear RGB (Viénot, Brettel and Mollon 1999).</summary>
    static readonly Matrix4x4 Protanopia = Rows((0.11238f, 0.88762f, 0f), (0.11238f, 0.88762f, 0f), (0.00401f, -0.00401f, 1f));
    static readonly Matrix4x4 Deuteranopia = Rows((0.29275f, 0.70725f, 0f), (0.29275f, 0.70725f, 0f), (-0.02234f, 0.02234f, 1f));

    static Matrix4x4 Rows((float, float, float) r, (float, float, float) g, (float, float, float) b) =>
        new(r.Item1, g.Item1, b.Item1, 0, r.Item2, g.Item2, b.Item2, 0, r.Item3, g.Item3, b.Item3, 0, 0, 0, 0, 1);

    /// <summary>The pairs that must differ: what to collect, what boosts and what hurts, a trap's own stripes, the
    /// map's two marks, and the signals on the road.</summary>
    static readonly (string a, string b)[] Pairs =
    {
        ("ring", "boost pad"), ("ring", "trap"), ("boost pad", "trap"), ("trap", "trap accent"), ("map zone", "map checkpoint"),
        ("ring", "road"), ("boost pad", "road"), ("trap", "road"),
    };

    /// <summary>The standard colours of the same roles, as the levels and the city paint them.</summary>
    static readonly Dictionary<string, Color> Standard = new()
    {
        ["ring"] = Color.Hex("#FFD166"), ["boost pad"] = Color.Hex("#48CAE4"), ["trap"] = Color.Hex("#EF476F"), ["trap accent"] = Color.Hex("#FFD166"),
        ["map zone"] = Color.FromBytes(255, 120, 40), ["map checkpoint"] = Color.FromBytes(255, 214, 40), ["road"] = SignalPalette.RoadGrey,
    };

    static Dictionary<string, Color> Safe()
    {
        var d = SignalPalette.Signals.ToDictionary(s => s.role, s => s.safe);
        d["road"] = SignalPalette.RoadGrey;
        return d;
    }

    public static TheoryData<string> Eyes => new() { "normal", "protanopia", "deuteranopia" };

    [Theory, MemberData(nameof(Eyes))]
    public void TheSafePalette_KeepsEverySignalApart(string eye)
    {
        var safe = Safe();
        foreach (var (a, b) in Pairs)
        {
            float d = Difference(safe[a], safe[b], eye);
            Assert.True(d >= MinimumDifference, $"{eye}: {a} and {b} differ by only {d:0}");
        }
    }

    /// <summary>The check itself has teeth: through the simulated eyes the standard colours lose pairs.</summary>
    [Theory]
    [InlineData("protanopia", "boost pad", "road")]
    [InlineData("protanopia", "trap", "road")]
    [InlineData("deuteranopia", "map zone", "map checkpoint")]
    public void TheStandardColours_FailTheSameCheck(string eye, string a, string b)
    {
        Assert.True(Difference(Standard[a], Standard[b], "normal") >= MinimumDifference, $"{a} and {b} differ for a normal eye");
        Assert.True(Difference(Standard[a], Standard[b], eye) < MinimumDifference, $"{eye}: {a} and {b} stay apart in the standard colours");
    }

    static float Difference(Color x, Color y, string eye) => Vector3.Distance(Lab(Simulate(x, eye)), Lab(Simulate(y, eye)));

    static Vector3 Simulate(Color c, string eye)
    {
        var linear = new Vector3(Linear(c.r), Linear(c.g), Linear(c.b));
        if (eye == "normal") return linear;
        var v = Vector3.Transform(linear, eye == "protanopia" ? Protanopia : Deuteranopia);
        return Vector3.Clamp(v, Vector3.Zero, Vector3.One);
    }

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIE L*a*b* of a linear sRGB colour (D65 white).</summary>
    static Vector3 Lab(Vector3 rgb)
    {
        float x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        float y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        float z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
