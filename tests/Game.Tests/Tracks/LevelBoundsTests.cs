/*
 * Feeds the level parser a valid fixture with one value pushed out of range and checks that it
 * answers with a message naming the file and the field, and with no layout. Each theory row
 * carries only a fault's name; Case turns it into an edit of the JSON tree and the expected
 * message. Two further tests mark the other side: far-out values inside the limits still load, and
 * a file over the size limit is refused.
 */
using System.Text.Json.Nodes;
using Stuntfield.Tracks;

namespace Game.Tests.Tracks;

/// <summary>Level files with values no course needs: each is refused with its file and field before anything is
/// built, while the same file with sane values loads.</summary>
public class LevelBoundsTests
{
    /// <summary>
    /// Serves as the path given to the parser and as the prefix expected in messages. It hides
    /// System.IO.File inside this class, which is why the file write below spells out the full
    /// name.
    /// </summary>
    const string File = "assets/levels/classic/03.json";

    /// <summary>
    /// Returns the live node, so an edit made through it changes the root that is later written
    /// out.
    /// </summary>
    static JsonObject Segment(JsonObject root, int i) => root["segments"]![i]!.AsObject();

    static JsonObject Ring(float at) => new() { ["kind"] = "Ring", ["at"] = at };

    /// <summary>
    /// Calls the factory for every entry because a JsonNode can have only one parent; adding the
    /// same node twice would throw.
    /// </summary>
    static JsonArray Many(int n, Func<int, JsonNode> item)
    {
        var a = new JsonArray();
        for (int i = 0; i < n; i++) a.Add(item(i));
        return a;
    }

    /// <summary>The fault, how the fixture is edited, and the message the file gets.</summary>
    public static readonly TheoryData<string> Faults = new()
    {
        "start height 3e38", "start far to the side", "start height past the float range", "heading of a million degrees",
        "ground far below", "20000 rings in one segment", "201 segments", "features over the level's total",
        "a turned feature", "a track that runs 12 km",
    };

    /// <summary>
    /// Every name in Faults needs an arm here, or its case throws. The numbers aim at one limit
    /// each: 3e38 still fits a float and so meets the height bound, while 1e39 does not fit and is
    /// reported as no number. Twenty segments of 55 features stay under the 60 allowed per segment
    /// but total 1100, over the 1000 per level.
    /// </summary>
    static (Action<JsonObject> edit, string message) Case(string fault) => fault switch
    {
        "start height 3e38" => (r => r["start"]!["position"]!["y"] = 3e38, "start.position.y: must be at most 10000"),
        "start far to the side" => (r => r["start"]!["position"]!["x"] = -20000, "start.position.x: must be at least -10000"),
        "start height past the float range" => (r => r["start"]!["position"]!["y"] = 1e39, "start.position.y: expected a number"),
        "heading of a million degrees" => (r => r["start"]!["heading"] = 1e6, "start.heading: must be at most 360"),
        "ground far below" => (r => r["environment"]!["groundHeight"] = -1e30, "environment.groundHeight: must be at least -10000"),
        "20000 rings in one segment" => (r => Segment(r, 0)["features"] = Many(20_000, i => Ring(i % 80)),
            "segments[0].features: holds 20000 entries; a level may have at most 60"),
        "201 segments" => (r => r["segments"] = Many(201, _ => new JsonObject { ["kind"] = "straight", ["width"] = 12, ["length"] = 10 }),
            "segments: holds 201 entries; a level may have at most 200"),
        "features over the level's total" => (r => r["segments"] = Many(20, _ => new JsonObject
            {
                ["kind"] = "straight", ["width"] = 12, ["length"] = 100, ["features"] = Many(55, i => Ring(i)),
            }), "segments: hold 1100 features; a level may have at most 1000"),
        "a turned feature" => (r => Segment(r, 0)["features"]![0]!["yaw"] = 1e9, "segments[0].features[0].yaw: must be at most 360"),
        "a track that runs 12 km" => (r => r["segments"] = Many(12, _ => new JsonObject { ["kind"] = "straight", ["width"] = 12, ["length"] = 1000 }),
            "segments: the track reaches"),
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnOutOfRangeValue_IsRefusedWithFileAndField(string fault)
    {
        var (edit, message) = Case(fault);
        // Parsed afresh for each case, so one fault's edit cannot leak into the next.
        var root = JsonNode.Parse(TrackFixtures.ValidJson)!.AsObject();
        edit(root);
        var result = LevelCatalogue.Parse(root.ToJsonString(), File, LevelCatalogue.FindSet("Classic"), 3);
        Assert.False(result.Ok);
        Assert.Null(result.Layout);
        // Matches the start of a message only, so the text may go on after it and further messages
        // may stand beside it.
        Assert.Contains(result.Messages, m => m.StartsWith($"{File}: {message}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(9000, 9000)]
    [InlineData(-9000, 60)]
    public void AStartFarOutButInsideTheLimits_Loads(float x, float y)
    {
        var root = JsonNode.Parse(TrackFixtures.ValidJson)!.AsObject();
        root["start"]!["position"]!["x"] = x;
        root["start"]!["position"]!["y"] = y;
        // The ground moves with the start and stays 100 m below it, so the track keeps its
        // clearance: a start at 60 gets ground at -40.
        root["environment"]!["groundHeight"] = y - 100;
        var result = LevelCatalogue.Parse(root.ToJsonString(), File, LevelCatalogue.FindSet("Classic"), 3);
        Assert.True(result.Ok, result.ToString());
    }

    [Fact]
    public void AFileLargerThanALevelCanBe_IsRefusedBeforeItIsRead()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntfield-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "classic"));
            // Padding of the full limit on top of the fixture puts the file over it by the
            // fixture's own length. Trailing spaces are legal JSON, so size is the only thing
            // wrong with the file.
            System.IO.File.WriteAllText(Path.Combine(dir, "classic", "03.json"), TrackFixtures.ValidJson + new string(' ', (int)LevelLimits.MaxFileBytes));
            var result = new LevelCatalogue(dir).Load("Classic", 3);
            Assert.False(result.Ok);
            // The message is expected to carry the usual assets path although the file lies in a
            // temporary folder.
            Assert.Contains(result.Messages, m => m.StartsWith(File + ": is ", StringComparison.Ordinal) && m.Contains("at most 1024 KB", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
