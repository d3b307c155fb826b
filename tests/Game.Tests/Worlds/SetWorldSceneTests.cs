using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Testing;
using Stuntfield.Tracks;
using Stuntfield.Worlds;

namespace Game.Tests.Worlds;

/// <summary>Each career set's scenes are built in a world of their own, and a set's finale under a sky of its own,
/// checked on the career level scene the player loads.</summary>
public class SetWorldSceneTests
{
    /// <summary>What a player tells a world by: the sky, the road's surface, the rails and what stands around.</summary>
    sealed record WorldLook(Color Zenith, Color Horizon, float Stars, Color RoadPixel, Color32 RailColour, HashSet<string> Scenery, bool Pillars);

    static WorldLook Look(string mode, int number)
    {
        var level = CareerSet.Find(mode)!.Level(number);
        using var game = HeadlessGame.Career(mode, level.Scene);
        var sky = RenderSettings.skybox!;
        var road = game.Object("Road 0 (" + SegmentFields.FileName(LevelCatalogue.Installed().Load(mode, number).Level!.Segments[0].Kind) + ")");
        var texture = (Texture2D)road.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!;
        var rail = game.Object("Rail 0 L").GetComponent<MeshFilter>()!.sharedMesh!.colors32[0];
        var scenery = GameObject.Find("Scenery")!.transform;
        var names = new HashSet<string>();
        for (int i = 0; i < scenery.childCount; i++) names.Add(scenery.GetChild(i).name);
        bool pillars = GameObject.Find("Pillar") != null;
        // The middle of the left lane: asphalt, deck plate or whatever the world lays, clear of its lines.
        return new WorldLook(sky.color, sky.GetColor("_HorizonColor"), sky.GetFloat("_Stars"),
            texture.GetPixel(texture.width / 4, 3), rail, names, pillars);
    }

    [Theory]
    [InlineData("Classic", "Island")]
    [InlineData("Rush", "Tower")]
    [InlineData("Drift", "Crag")]
    [InlineData("Gravity", "Station Module")]
    public void ASetsLevel_StandsInItsOwnScenery(string mode, string piece)
    {
        var look = Look(mode, 1);
        Assert.Contains(piece, look.Scenery);
        // Every set's scenery is its own: no piece of another world's kind stands here.
        var foreign = new[] { "Island", "Tower", "Crag", "Station Module" }.Where(p => p != piece);
        Assert.Empty(look.Scenery.Intersect(foreign));
    }

    [Fact]
    public void TheFourSets_DifferInSkyRoadAndRails()
    {
        var looks = CareerSet.All.Select(s => (s.Mode, Look: Look(s.Mode, 2))).ToList();
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
            {
                var (a, b) = (looks[i], looks[j]);
                Assert.True(a.Look.Zenith != b.Look.Zenith || a.Look.Horizon != b.Look.Horizon, $"{a.Mode} and {b.Mode} share a sky");
                Assert.True(!a.Look.RoadPixel.Equals(b.Look.RoadPixel), $"{a.Mode} and {b.Mode} lay the same road surface");
                Assert.True(!a.Look.RailColour.Equals(b.Look.RailColour), $"{a.Mode} and {b.Mode} have the same rails");
            }
        // Space has stars all round and no pillars down to a ground it does not have; the seaside's day has no stars.
        var gravity = looks.Single(l => l.Mode == ModeTable.Gravity).Look;
        Assert.True(gravity.Stars > 1f);
        Assert.False(gravity.Pillars);
        Assert.Equal(0f, looks.Single(l => l.Mode == ModeTable.Classic).Look.Stars);
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("Rush")]
    [InlineData("Drift")]
    [InlineData("Gravity")]
    public void TheFinale_HasASkyNoOtherLevelOfItsSetHas(string mode)
    {
        var set = CareerSet.Find(mode)!;
        var finale = Look(mode, set.Count);
        var catalogue = LevelCatalogue.Installed();
        var world = SetWorld.For(mode);
        for (int n = 1; n < set.Count; n++)
        {
            var env = catalogue.Load(mode, n).Level!.Environment;
            var (_, top, horizon) = world.SkyOf(env, n);
            Assert.False(top == finale.Zenith && horizon == finale.Horizon, $"{mode} {n} shows the finale's sky");
        }
        // The scene of an earlier level draws the sky the world gives it.
        var second = Look(mode, 2);
        Assert.False(second.Zenith == finale.Zenith && second.Horizon == finale.Horizon);
    }

    [Fact]
    public void ALevelFileNamingAnotherWorldsSky_StillShowsItsOwnSet()
    {
        // Older files name any of six skies ("night" for a seaside level); the world follows the set.
        var env = new EnvironmentData { Theme = "night", SkyTop = "#0B1026", SkyHorizon = "#3B4A7A", Ground = "water", GroundHeight = 0f };
        var (sky, top, _) = SetWorld.Classic.SkyOf(env, 4);
        Assert.Contains(sky, SetWorld.Classic.Skies);
        Assert.False(sky.Night);
        Assert.NotEqual(Color.Hex("#0B1026"), top);
        // A file naming one of its own world's skies keeps its tuned colours.
        var tuned = env with { Theme = "night", SkyTop = "#101830" };
        Assert.Equal(Color.Hex("#101830"), SetWorld.Rush.SkyOf(tuned, 4).Top);
    }
}
