using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Tracks;
using Stuntfield.Testing;

namespace Game.Tests.Shell;

/// <summary>The renderer's warm-up is fed every career set's look before any level is known, then the states of the
/// level the start-up warm-up plays: whichever level is pressed first, its states must have been drawn.</summary>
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
    public void ALevelPressedFirst_FindsEveryStateWarmed_AfterTheSetLooksAndTheFirstLevel(string mode, int number)
    {
        // A new player's start-up warm-up plays the first Classic level.
        var warmed = TrackBuilder.SetLooks();
        var first = StatesOf(ModeTable.Classic, 1);
        warmed.Surfaces.UnionWith(first.Surfaces);
        warmed.Skies.UnionWith(first.Skies);
        warmed.Particles.UnionWith(first.Particles);

        var level = StatesOf(mode, number);
        Assert.NotEmpty(level.Surfaces);
        Assert.Empty(level.Surfaces.Except(warmed.Surfaces));
        Assert.Empty(level.Skies.Except(warmed.Skies));
        Assert.Empty(level.Particles.Except(warmed.Particles));
    }
}
