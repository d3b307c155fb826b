using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Shell;
using Stuntfield.Tracks;
using Stuntfield.Testing;

namespace Game.Tests.Shell;

/// <summary>The renderer's warm-up is fed every career set's look before any level is known, then the states of the
/// level the start-up warm-up plays (a new player's: the first Classic level): whichever level is pressed first, or
/// the city, its states must have been drawn.</summary>
public class RenderWarmUpListTests
{
    static DrawStateList StatesOf(string mode, int number, int frames = 2)
    {
        using var game = HeadlessGame.Career(mode, CareerLevel.OfNumber(mode, number).Scene, startFrames: frames);
        game.Host.Use();
        return new DrawStateList().AddActiveScene();
    }

    [Theory]
    [InlineData(ModeTable.Classic, 31)]
    [InlineData(ModeTable.Classic, 12)]
    [InlineData(ModeTable.Rush, 1)]
    [InlineData(ModeTable.Rush, 10)]
    [InlineData(ModeTable.Drift, 4)]
    [InlineData(ModeTable.Gravity, 1)]
    [InlineData(ModeTable.Gravity, 9)]
    public void ALevelPressedFirst_FindsEveryStateWarmed(string mode, int number)
    {
        var level = StatesOf(mode, number);
        // Its map view draws into a texture.
        Assert.True(level.CameraTargets);
        AssertWarmed(level);
    }

    sealed class RecordingWarmUp : IRenderWarmUp
    {
        public readonly List<(DrawStateList states, int quality)> given = new();
        public void WarmUp(DrawStateList states, int quality) => given.Add((states, quality));
        public bool WarmedUp => true;
        public double MillisecondsPerFrame { get; set; }
    }

    /// <summary>The hidden game plays with no saved settings; the renderer must warm what the player's levels draw:
    /// their quality preset, and no sun shadows when the player switched them off.</summary>
    [Theory]
    [InlineData(1, 2, LightShadows.Soft)]
    [InlineData(0, 1, LightShadows.None)]
    [InlineData(1, 0, LightShadows.Soft)]
    public void TheStatesFound_ReachTheRenderer_AtThePlayersQualityAndShadowSwitch(int shadowSwitch, int preset, LightShadows expected)
    {
        using var game = new ShellGame(Stuntfield.Scenes.BuildList.Boot, false,
            (PrefKeys.ConsentPopUp, 2), (PrefKeys.ShadowToggle, shadowSwitch), (PrefKeys.Quality, preset));
        var renderer = new RecordingWarmUp();
        game.Host.Runtime.SetService<IRenderWarmUp>(renderer);
        var found = StatesOf(ModeTable.Classic, 1);
        game.Host.Use();
        Assert.Contains(found.Surfaces, s => s.shadows == LightShadows.Soft);
        LoadWarmUp.Found(found);
        game.RunFrames(2);
        var (states, quality) = Assert.Single(renderer.given);
        Assert.Equal(preset, quality);
        if (expected == LightShadows.None) Assert.All(states.Surfaces, s => Assert.Equal(LightShadows.None, s.shadows));
        else Assert.True(found.Surfaces.SetEquals(states.Surfaces));
        Assert.True(found.Skies.SetEquals(states.Skies));
    }

    [Fact]
    public void TheCityEnteredFirst_FindsEveryStateWarmed()
    {
        using var game = HeadlessGame.At(Stuntfield.Scenes.BuildList.FreeRoamCity);
        game.RunFrames(30);
        game.Host.Use();
        AssertWarmed(new DrawStateList().AddActiveScene());
    }

    /// <summary>What a new player's start-up warm-up hands the renderer: the set looks, then the first Classic level.</summary>
    static DrawStateList Warmed()
    {
        var warmed = TrackBuilder.SetLooks();
        var first = StatesOf(ModeTable.Classic, 1);
        warmed.Surfaces.UnionWith(first.Surfaces);
        warmed.Skies.UnionWith(first.Skies);
        warmed.Particles.UnionWith(first.Particles);
        warmed.CameraTargets |= first.CameraTargets;
        return warmed;
    }

    static void AssertWarmed(DrawStateList scene)
    {
        var warmed = Warmed();
        Assert.NotEmpty(scene.Surfaces);
        Assert.Empty(scene.Surfaces.Except(warmed.Surfaces));
        Assert.Empty(scene.Skies.Except(warmed.Skies));
        Assert.Empty(scene.Particles.Except(warmed.Particles));
        // A map view draws into a texture of another format: its states must have been drawn into one too.
        Assert.True(!scene.CameraTargets || warmed.CameraTargets);
    }
}
