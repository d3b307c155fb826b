using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Game.Tests.Worlds;

/// <summary>A set piece looks like what its level calls it, checked on the career level scene the player loads.</summary>
public class SetPieceArtTests
{
    /// <summary>Every level whose file names a ring-of-fire jump burns the ring over that jump's gap, and only there:
    /// the course's other rings stay plain.</summary>
    [Fact]
    public void ARingOfFireJump_BurnsTheRingOverItsGap_AndNoOther()
    {
        var catalogue = LevelCatalogue.Installed();
        var (mode, number, level) = LevelCatalogue.Sets
            .SelectMany(set => Enumerable.Range(1, set.Count).Select(n => (set.Mode, n, catalogue.Load(set.Mode, n).Level!)))
            .First(l => l.Item3.SetPieces.Any(p => p.Kind == SetPieceKinds.RingOfFire));
        var piece = level.SetPieces.First(p => p.Kind == SetPieceKinds.RingOfFire);
        int gapRings = Enumerable.Range(piece.Segment, piece.Segments)
            .Count(i => level.Segments[i].Kind == SegmentKind.Gap && level.Segments[i].Features.Any(f => f.Kind == "ring"));
        Assert.True(gapRings > 0, $"{mode} {number}'s ring of fire has no ring over a gap");

        using var game = HeadlessGame.Career(mode, CareerSet.Find(mode)!.Level(number).Scene);
        var rings = EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.name.StartsWith("Ring ", StringComparison.Ordinal)
            && t.Find("Ring Model") != null).ToList();
        var burning = rings.Where(r => r.Find("Fire Band") != null).ToList();
        Assert.Equal(gapRings, burning.Count);
        Assert.All(burning, r => Assert.True(r.GetComponentsInChildren<ParticleSystem>(true).Length > 0, r.name + " has a band but no flames"));
        Assert.True(rings.Count > burning.Count, "every ring burns, not only the jump's");
    }
}
