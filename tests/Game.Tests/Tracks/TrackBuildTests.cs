using Stuntfield.Content;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Tracks;
using Xunit;

namespace Stuntfield.Tests.Tracks;

/// <summary>Every shipped level builds in the real career scene: road, platform with 16 spawns, finish, ground.</summary>
public class TrackBuildTests
{
    public static TheoryData<string, int> Levels(string mode)
    {
        var data = new TheoryData<string, int>();
        for (int n = 1; n <= LevelCatalogue.FindSet(mode)!.Count; n++) data.Add(mode, n);
        return data;
    }

    public static TheoryData<string, int> Classic => Levels("Classic");
    public static TheoryData<string, int> Rush => Levels("Rush");
    public static TheoryData<string, int> Drift => Levels("Drift");
    public static TheoryData<string, int> Gravity => Levels("Gravity");

    [Theory]
    [MemberData(nameof(Classic))]
    [MemberData(nameof(Rush))]
    [MemberData(nameof(Drift))]
    [MemberData(nameof(Gravity))]
    public void Level_Builds(string mode, int number)
    {
        var result = LevelCatalogue.Installed().Load(mode, number);
        Assert.True(result.Ok, result.ToString());
        Debug.EchoToConsole = false;
        using var host = new GameHost(new HeadlessBackend(), new MemoryPreferenceStore());
        BuiltTrack? built = null;
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "track", () =>
        {
            var parent = new GameObject("Level");
            built = TrackBuilder.Build(result.Level!, result.Layout!, parent.transform);
        }) });
        host.Start("0");
        host.RunFrames(3);
        Assert.NotNull(built);
        Assert.True(built!.ok, built.error);
        Assert.Equal(TrackLayout.SpawnCount, built.startPlatform!.carPositions.Count);
        Assert.NotNull(built.endPoint);
        Assert.Equal(result.Level!.Environment.Ground == "water", built.water != null);
        Assert.Equal(result.Level.Environment.Ground == "void", built.failVolume != null);
        Assert.Equal(result.Level.Race, built.race != null);
        Assert.True(built.centerLine.Count > result.Layout!.Samples.Count);
        Assert.Equal(built.centerLine.Count, built.centerLineMinSpeeds.Count);
        int ringsInFile = result.Level.Segments.Sum(s => s.Features.Count(f => f.Kind == "ring"));
        Assert.Equal(ringsInFile, built.rings.Count);
        // The road is solid: a ray straight down beside the centre line hits it (off the mesh's shared edges).
        var sample = result.Layout.SampleAt(5.4f);
        var first = sample.Position + sample.Right * 1.3f;
        Assert.True(Physics.Raycast(first + System.Numerics.Vector3.UnitY * 5f, -System.Numerics.Vector3.UnitY, out var hit, 20f));
        Assert.InRange(hit.point.Y, first.Y - 0.2f, first.Y + 0.2f);
    }

    [Fact]
    public void BadLevel_GivesAFailureNamingTheFileAndField()
    {
        var catalogue = new LevelCatalogue(Path.Combine(Path.GetTempPath(), "stuntfield-no-levels-" + Guid.NewGuid()));
        using var host = new GameHost(new HeadlessBackend(), new MemoryPreferenceStore());
        BuiltTrack? built = null;
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "track", () => built = TrackBuilder.Load(catalogue, "Classic", 3, new GameObject("Level").transform)) });
        host.Start("0");
        Assert.False(built!.ok);
        Assert.Contains("assets/levels/classic/03.json", built.error);
        var broken = LevelCatalogue.Parse(TrackFixtures.ValidJson.Replace("\"radius\": 30", "\"radius\": -3"), "assets/levels/classic/03.json");
        Assert.False(broken.Ok);
        Assert.Contains("radius", broken.ToString());
    }
}
