/*
 * Checks what the level reader accepts, what it refuses and how it words the refusal, then that
 * the writer's output can be read back. Most cases start from one valid JSON text: it is parsed to
 * a node tree, a small edit breaks it, and the reader gets the result as text again. The table of
 * expected messages and the table of edits are joined by the fault's name. The last test goes
 * through a catalogue on a temporary folder, where the file name and level set matter as well.
 */
using System.Text.Json.Nodes;
using Stuntfield.Tracks;

namespace Game.Tests.Tracks;

public class LevelValidatorTests
{
    const string File = "assets/levels/classic/03.json";

    /// <summary>
    /// The fixture is parsed afresh per call, so an edit cannot leak into another case. The set and
    /// number passed on match the fixture's own mode and number, so a reported fault comes from the
    /// edit.
    /// </summary>
    static LevelLoadResult ParseEdited(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(TrackFixtures.ValidJson)!.AsObject();
        edit(root);
        return LevelCatalogue.Parse(root.ToJsonString(), File, LevelCatalogue.FindSet("Classic"), 3);
    }

    static JsonObject Segment(JsonObject root, int i) => root["segments"]![i]!.AsObject();

    [Fact]
    public void Parse_AcceptsTheFixture()
    {
        var result = LevelCatalogue.Parse(TrackFixtures.ValidJson, File, LevelCatalogue.FindSet("Classic"), 3);
        Assert.True(result.Ok, result.ToString());
        // These numbers come from the fixture: six segments, the first holding a HammerRotation
        // with speed 90. The edits below address segments by index, so reordering the fixture
        // would break them.
        Assert.Equal(6, result.Level!.Segments.Count);
        Assert.Equal(90f, result.Level.Segments[0].Features[0].Speed);
    }

    /// <summary>
    /// Each row pairs a key of the edit table with the start of the expected message, without the
    /// file name. The text may stop early, as in "must lie at least 2 m below", because the test
    /// compares beginnings. A new fault needs an entry in both tables: a row without an edit fails
    /// at the lookup, and an edit without a row is not run.
    /// </summary>
    public static TheoryData<string, string> BrokenInputs => new()
    {
        { "missing field", "name: missing" },
        { "wrong type", "timeLimit: expected a number" },
        { "unknown segment kind", "segments[1].kind: unknown segment kind \"spiral\"" },
        { "loop radius too small", "segments[4].radius: must be at least 6" },
        { "turn radius too small", "segments[5].radius: must be at least 6" },
        { "unknown field", "segments[0].lenght: unknown field" },
        { "field of another kind", "segments[0].radius: not used by a straight segment" },
        { "required segment field", "segments[2].drop: missing" },
        { "unknown feature kind", "segments[0].features[0].kind: unknown feature kind \"Hammer\"" },
        { "parameter of another feature", "segments[0].features[0].thrust: not used by HammerRotation" },
        { "missing feature parameter", "segments[0].features[0].speed: missing" },
        { "feature past segment end", "segments[0].features[0].at: must be at most 80" },
        { "flat gap without drop", "segments[2].drop: the landing is out of reach" },
        { "ground above the track", "environment.groundHeight: must lie at least 2 m below" },
        { "race without opponents", "opponents: must be at least 1" },
        { "mode of another folder", "mode: must be \"Classic\" for a file in classic/" },
        { "bad colour", "environment.skyTop: expected a colour" },
        { "segments not a list", "segments: expected a list" },
        { "trap in a loop", "segments[4].features[0].kind: Spinner cannot stand in a loop" },
        { "gravity up over a gap", "segments[2].features[0].check: gravity cannot point up over a gap" },
        { "gold as fast as the autopilot", "medals.gold: must be slower than the autopilot's time" },
        { "silver faster than gold", "medals.silver: must not be faster than gold" },
        { "bronze past a timed level's limit", "medals.bronze: must be within the time limit of 120 s" },
        { "medal time missing", "medals.bronze: missing" },
        { "unknown medal", "medals.platinum: unknown field" },
    };

    /// <summary>
    /// Times in seconds. The reader wants gold slower than the autopilot and silver no faster than
    /// gold, so 50, 55, 62.5, 72.5 is in order while 50, 50, 60, 70 fails on gold.
    /// </summary>
    static JsonObject Medals(double autopilot, double gold, double silver, double bronze) =>
        new() { ["autopilot"] = autopilot, ["gold"] = gold, ["silver"] = silver, ["bronze"] = bronze };

    /// <summary>
    /// Values lie just past the rule they test where that matters: ground at 19 is 1 m under a road
    /// at 20 where 2 m are required, a feature at 95 is beyond its 80 m segment, and bronze at
    /// 120.1 exceeds the 120 s limit, which needs the time mode switched on first. The flat gap
    /// also turns the ramp before it into a straight and drops its angle, since a 15 degree
    /// take-off could clear a gap without a drop. Misspelling the length removes the correct field
    /// too, so that edit can raise more than one message.
    /// </summary>
    static readonly Dictionary<string, Action<JsonObject>> Edits = new()
    {
        ["missing field"] = r => r.Remove("name"),
        ["wrong type"] = r => r["timeLimit"] = "fast",
        ["unknown segment kind"] = r => Segment(r, 1)["kind"] = "spiral",
        ["loop radius too small"] = r => Segment(r, 4)["radius"] = 4,
        ["turn radius too small"] = r => Segment(r, 5)["radius"] = 2,
        ["unknown field"] = r => { var s = Segment(r, 0); s.Remove("length"); s["lenght"] = 80; },
        ["field of another kind"] = r => Segment(r, 0)["radius"] = 20,
        ["required segment field"] = r => Segment(r, 2).Remove("drop"),
        ["unknown feature kind"] = r => Segment(r, 0)["features"]![0]!["kind"] = "Hammer",
        ["parameter of another feature"] = r => Segment(r, 0)["features"]![0]!["thrust"] = 5,
        ["missing feature parameter"] = r => Segment(r, 0)["features"]![0]!.AsObject().Remove("speed"),
        ["feature past segment end"] = r => Segment(r, 0)["features"]![0]!["at"] = 95,
        ["flat gap without drop"] = r => { Segment(r, 1)["kind"] = "straight"; Segment(r, 1).Remove("angle"); Segment(r, 2)["drop"] = 0; },
        ["ground above the track"] = r => r["environment"]!["groundHeight"] = 19,
        ["race without opponents"] = r => r["race"] = true,
        ["mode of another folder"] = r => r["mode"] = "Rush",
        ["bad colour"] = r => r["environment"]!["skyTop"] = "blue",
        ["segments not a list"] = r => r["segments"] = 5,
        ["trap in a loop"] = r => Segment(r, 4)["features"] = new JsonArray(new JsonObject { ["kind"] = "Spinner", ["at"] = 5, ["speed"] = 1 }),
        ["gold as fast as the autopilot"] = r => r["medals"] = Medals(50, 50, 60, 70),
        ["silver faster than gold"] = r => r["medals"] = Medals(50, 55, 54, 70),
        ["bronze past a timed level's limit"] = r => { r["isTimeMode"] = true; r["medals"] = Medals(50, 55, 62.5, 120.1); },
        ["medal time missing"] = r => { var m = Medals(50, 55, 62.5, 72.5); m.Remove("bronze"); r["medals"] = m; },
        ["unknown medal"] = r => { var m = Medals(50, 55, 62.5, 72.5); m["platinum"] = 51; r["medals"] = m; },
        ["gravity up over a gap"] = r => Segment(r, 2)["features"] = new JsonArray(new JsonObject { ["kind"] = "Gravitytest", ["at"] = 0, ["length"] = 20, ["check"] = true }),
    };

    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void Parse_ReportsFileFieldAndReason(string fault, string expected)
    {
        var result = ParseEdited(Edits[fault]);
        Assert.False(result.Ok);
        Assert.Null(result.Level);
        // One edit may raise several messages, so it is enough that one of them begins with the
        // file, field and reason.
        Assert.Contains(result.Messages, m => m.StartsWith($"{File}: {expected}", StringComparison.Ordinal));
    }

    [Fact]
    public void Parse_ReportsEveryFaultNotOnlyTheFirst()
    {
        // The faults sit at different depths, one at the top level and others inside segments, so
        // a reader that stopped at the first would miss an asserted field. The correct length
        // stays in place here, which makes the misspelt one purely an extra field.
        var result = ParseEdited(r => { r.Remove("name"); Segment(r, 4)["radius"] = 4; Segment(r, 0)["lenght"] = 1; });
        Assert.Contains(result.Errors, e => e.Field == "name");
        Assert.Contains(result.Errors, e => e.Field == "segments[0].lenght");
    }

    /// <summary>
    /// The rows are JSON cut off in the middle, valid JSON whose root is an array, and empty text.
    /// All must come back as a failed result with the file named, not as an exception from the JSON
    /// parser.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Parse_RejectsTextThatIsNoLevelObject(string json)
    {
        var result = LevelCatalogue.Parse(json, File);
        Assert.False(result.Ok);
        Assert.All(result.Messages, m => Assert.StartsWith(File + ": ", m));
    }

    [Fact]
    public void Writer_RoundTripsThroughTheReader()
    {
        var first = LevelCatalogue.Parse(TrackFixtures.ValidJson, File);
        string written = LevelWriter.ToJson(first.Level!);
        var second = LevelCatalogue.Parse(written, File);
        Assert.True(second.Ok, second.ToString());
        // Compares two outputs of the writer instead of output and fixture, because layout and
        // number format may differ from the hand-written text. A value lost or changed on the way
        // through the reader shows up as a difference, provided the writer puts it out.
        Assert.Equal(written, LevelWriter.ToJson(second.Level!));
    }

    /// <summary>The level tool rewrites files with their medal times; a file without them (older, or just
    /// regenerated) still loads and writes none.</summary>
    [Fact]
    public void Writer_KeepsMedalTimes_AndAFileWithoutThemWritesNone()
    {
        var plain = LevelCatalogue.Parse(TrackFixtures.ValidJson, File).Level!;
        Assert.Null(plain.Medals);
        // Looks for the key anywhere in the text, so even an empty or null medals entry would
        // fail.
        Assert.DoesNotContain("medals", LevelWriter.ToJson(plain));

        // The times must satisfy the reader's order rules, or the second parse would refuse them:
        // 41.37 < 45.6 < 51.8 < 60.
        var medals = new MedalTimes { Autopilot = 41.37f, Gold = 45.6f, Silver = 51.8f, Bronze = 60f };
        var again = LevelCatalogue.Parse(LevelWriter.ToJson(plain with { Medals = medals }), File);
        Assert.True(again.Ok, again.ToString());
        // Compares by value with the instance made above, so each time has to survive the trip to
        // text and back without loss.
        Assert.Equal(medals, again.Level!.Medals);
    }

    [Fact]
    public void Load_ReportsProblemsWithoutThrowing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntfield-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "classic"));
            // The file keeps the name 03.json but states number 4, so the file name and its
            // content disagree.
            System.IO.File.WriteAllText(Path.Combine(dir, "classic", "03.json"), TrackFixtures.ValidJson.Replace("\"number\": 3", "\"number\": 4"));
            var catalogue = new LevelCatalogue(dir);

            Assert.Contains("assets/levels/classic/03.json: number: must be 3 for this file", catalogue.Load("Classic", 3).Messages);
            // Only level 3 was written to the folder, so level 2 is within the set's range but has
            // no file. The number is padded to two digits in the path.
            Assert.Contains("assets/levels/classic/02.json: file not found", catalogue.Load("Classic", 2).Messages);
            Assert.Contains("assets/levels/classic/32.json: number: Classic has levels 1 to 31", catalogue.Load("Classic", 32).Messages);
            // Set names are matched by case: the folder is called classic, yet the set is found
            // only as Classic. With no set there is no file to name, so the message has no path in
            // front.
            Assert.Contains("unknown level set \"classic\" (Classic, Rush, Drift, Gravity)", catalogue.Load("classic", 1).Messages);
        }
        finally { Directory.Delete(dir, true); }
    }
}
