using Stuntfield.Engine.Raylib;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The scene programs built for one camera's settings: each setting must reach the variant that computes
/// what the general program computes under it, and no two variants may share a slot.</summary>
public class SceneVariantTests
{
    [Theory]
    [InlineData(false, FogMode.Linear, "Off")]
    [InlineData(false, FogMode.ExponentialSquared, "Off")]
    [InlineData(true, FogMode.Linear, "Linear")]
    [InlineData(true, FogMode.Exponential, "Other")]
    [InlineData(true, FogMode.ExponentialSquared, "Other")]
    public void FogTakesTheVariantOfItsMode(bool fog, FogMode mode, string expected) =>
        Assert.Equal(expected, SceneVariant.Fog(fog, mode).ToString());

    [Theory]
    [InlineData(false, false, "Off")]
    [InlineData(false, true, "Off")]
    [InlineData(true, false, "Hard")]
    [InlineData(true, true, "Soft")]
    public void ShadowsTakeTheVariantOfTheirFilter(bool on, bool soft, string expected) =>
        Assert.Equal(expected, SceneVariant.Shadows(on, soft).ToString());

    [Fact]
    public void EveryVariantHasItsOwnSlot()
    {
        var lit = new HashSet<int>();
        var unlit = new HashSet<int>();
        foreach (bool textured in new[] { true, false })
            foreach (var fog in Enum.GetValues<SceneFog>())
            {
                Assert.True(unlit.Add(ShaderSet.Index(textured, fog)));
                foreach (var shadows in Enum.GetValues<SceneShadows>())
                    Assert.True(lit.Add(ShaderSet.Index(textured, fog, shadows)));
            }
        Assert.Equal(Enumerable.Range(0, 18), lit.Order());
        Assert.Equal(Enumerable.Range(0, 6), unlit.Order());
    }

    /// <summary>The switches go after the version line (GLSL takes nothing before it) and leave the rest as it was.</summary>
    [Theory]
    [InlineData(true, "Other", "Hard", "#define SHADOWS_HARD\n")]
    [InlineData(false, "Off", "Soft", "#define UNTEXTURED\n#define FOG_OFF\n#define SHADOWS_SOFT\n")]
    [InlineData(true, "Linear", "Off", "#define FOG_LINEAR\n#define SHADOWS_OFF\n")]
    public void VariantSourcesDefineTheirSwitchesAfterTheVersion(bool textured, string fog, string shadows, string defines)
    {
        var general = ShaderSources.LitFragment;
        var variant = ShaderSet.Defines(general, textured, Enum.Parse<SceneFog>(fog), Enum.Parse<SceneShadows>(shadows));
        int line = general.IndexOf('\n') + 1;
        Assert.StartsWith("#version 330", variant);
        Assert.Equal(defines, variant.Substring(line, defines.Length));
        Assert.Equal(general, variant.Remove(line, defines.Length));
    }
}
