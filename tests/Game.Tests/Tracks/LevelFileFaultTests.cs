/*
 * Checks that a level file with a fault is reported as a result, while an exception raised inside
 * the track builder reaches the caller. The first test edits the valid fixture's JSON, writes it
 * to a temporary level folder and loads it through the catalogue and builder in a test scene,
 * expecting an exact error line. The second parses the fixture, then calls the builder directly
 * with level data that does not fit its layout. The callback given to the test host has run by the
 * time the host is returned, so the captured variables can be asserted straight after it.
 */
using System.Text.Json.Nodes;
using Stuntfield.Engine;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Game.Tests.Tracks;

/// <summary>A bad level file is the reader's to report, by file and field; a fault of the builder is a bug and
/// surfaces as the exception it is instead of passing for a bad file.</summary>
public class LevelFileFaultTests
{
    /// <summary>
    /// Hides the System.IO type of the same name inside this class, which is why the write below
    /// spells out its namespace.
    /// </summary>
    const string File = "assets/levels/classic/03.json";

    /// <summary>
    /// Returns the live node, not a copy, so an edit made through it changes the root that is
    /// serialised later.
    /// </summary>
    static JsonObject Segment(JsonObject root, int i) => root["segments"]![i]!.AsObject();

    /// <summary>
    /// Keyed by the first argument of the theory rows; a row whose key is absent here fails at the
    /// lookup. Removing a field and setting it to null are both reported as missing.
    /// </summary>
    static readonly Dictionary<string, Action<JsonObject>> Edits = new()
    {
        ["name"] = r => r.Remove("name"),
        ["environment"] = r => r.Remove("environment"),
        ["environment.skyTop"] = r => r["environment"]!.AsObject().Remove("skyTop"),
        ["start.position.y"] = r => r["start"]!["position"]!.AsObject().Remove("y"),
        ["segments[1].width"] = r => Segment(r, 1).Remove("width"),
        ["segments[1].angle"] = r => Segment(r, 1).Remove("angle"),
        ["segments[0].features[0].at"] = r => Segment(r, 0)["features"]![0]!.AsObject().Remove("at"),
        ["number (not a number)"] = r => r["number"] = "three",
        ["race (null)"] = r => r["race"] = null,
    };

    [Theory]
    // the edit, the line the load reports
    [InlineData("name", File + ": name: missing")]
    [InlineData("environment", File + ": environment: missing")]
    [InlineData("environment.skyTop", File + ": environment.skyTop: missing")]
    [InlineData("start.position.y", File + ": start.position.y: missing")]
    [InlineData("segments[1].width", File + ": segments[1].width: missing")]
    [InlineData("segments[1].angle", File + ": segments[1].angle: missing")]   // a field its segment kind needs
    [InlineData("segments[0].features[0].at", File + ": segments[0].features[0].at: missing")]
    [InlineData("number (not a number)", File + ": number: expected a whole number")]
    [InlineData("race (null)", File + ": race: missing")]
    public void AMissingOrInvalidField_IsReportedWithFileAndField_AndNothingIsBuilt(string edit, string expected)
    {
        var root = JsonNode.Parse(TrackFixtures.ValidJson)!.AsObject();
        Edits[edit](root);
        // A new GUID per case keeps runs from sharing a folder. The errors still name the file by
        // its assets path, not by this temporary one.
        var folder = Path.Combine(Path.GetTempPath(), "sf-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "classic"));
        System.IO.File.WriteAllText(Path.Combine(folder, "classic", "03.json"), root.ToJsonString());
        try
        {
            BuiltTrack? built = null;
            // The host belongs to the try block, so it is disposed before the finally clause
            // deletes the folder.
            using var host = TestHost.Scene(() => built = TrackBuilder.Load(new LevelCatalogue(folder), "Classic", 3, new GameObject("Level").transform), "track");
            Assert.False(built!.ok);
            // Compares whole lines, so a line with extra text around the expected message would
            // not match.
            Assert.Contains(expected, built.error.Split(Environment.NewLine));
            Assert.Null(GameObject.Find("Track Fixture"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AnExceptionInsideTheBuilder_Surfaces_InsteadOfBecomingABadLevel()
    {
        var sound = LevelCatalogue.Parse(TrackFixtures.ValidJson, File);
        Assert.True(sound.Ok, sound.ToString());
        // Data the reader never lets through, handed straight to the builder: a missing environment record, and a
        // level of one segment with the layout of six.
        var noEnvironment = sound.Level! with { Environment = null! };
        // The copy keeps one segment of six, while the layout it is paired with still has the
        // spans of all six.
        var shorter = LevelCatalogue.Parse(TrackFixtures.ValidJson, File).Level! with { Segments = sound.Level!.Segments.Take(1).ToList() };
        var cases = new (LevelData level, TrackLayout layout)[]
        {
            (noEnvironment, sound.Layout!),
            (shorter, sound.Layout!),
        };
        foreach (var (level, layout) in cases)
        {
            Exception? thrown = null;
            BuiltTrack? built = null;
            using var host = TestHost.Scene(() =>
            {
                // Catching inside the callback keeps the exception for the assertions, however the
                // host treats one that escapes a scene.
                try { built = TrackBuilder.Build(level, layout, new GameObject("Level").transform); }
                catch (Exception e) { thrown = e; }
            }, "track");
            Assert.True(thrown != null, $"built {level.Segments.Count} segments on a layout of {layout.Spans.Count}: ok={built?.ok}");
            // The assignment never completes when the builder throws, so null shows that no
            // half-built track was handed back.
            Assert.Null(built);
        }
    }
}
