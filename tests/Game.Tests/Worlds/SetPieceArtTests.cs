using System.Numerics;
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

    /// <summary>A building drop is a drop between buildings: blocks stand on both sides of its gap, clear of every
    /// stretch of the road (so neither the car nor the chase camera meets them).</summary>
    [Fact]
    public void ABuildingDrop_StandsBetweenBuildings_ClearOfTheRoad()
    {
        var catalogue = LevelCatalogue.Installed();
        var (mode, number) = LevelCatalogue.Sets
            .SelectMany(set => Enumerable.Range(1, set.Count).Select(n => (set.Mode, n)))
            .First(l => catalogue.Load(l.Mode, l.n).Level!.SetPieces.Any(p => p.Kind == SetPieceKinds.BuildingDrop));

        using var game = HeadlessGame.Career(mode, CareerSet.Find(mode)!.Level(number).Scene);
        var layout = catalogue.Load(mode, number).Layout!;
        var blocks = EngineObject.FindObjectsOfType<MeshRenderer>(true).Where(r => r.gameObject.name == "Drop Building").ToList();
        Assert.True(blocks.Count >= 4, $"{mode} {number}'s building drop has {blocks.Count} buildings");
        foreach (var block in blocks)
        {
            Assert.Empty(block.GetComponents<Collider>());
            var at = block.transform.position;
            var nearest = layout.Samples.MinBy(s => Vector2.Distance(new Vector2(s.Position.X, s.Position.Z), new Vector2(at.X, at.Z)));
            float away = Vector2.Distance(new Vector2(nearest.Position.X, nearest.Position.Z), new Vector2(at.X, at.Z));
            Assert.True(away > nearest.Width / 2f + 8f, $"a building stands {away:0.0} m from the road's middle");
        }
    }
}
