using Stuntfield.Career;
using Stuntfield.Engine;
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
    public void ALevelPressedFirst_FindsEveryStateWarmed(string mode, int number) => AssertWarmed(StatesOf(mode, number));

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
        return warmed;
    }

    static void AssertWarmed(DrawStateList scene)
    {
        var warmed = Warmed();
        Assert.NotEmpty(scene.Surfaces);
        Assert.Empty(scene.Surfaces.Except(warmed.Surfaces));
        Assert.Empty(scene.Skies.Except(warmed.Skies));
        Assert.Empty(scene.Particles.Except(warmed.Particles));
    }
}
