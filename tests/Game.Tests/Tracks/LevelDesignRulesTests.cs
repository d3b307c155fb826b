/*
 * Starts from one small course that breaks no design rule, spoils it in one respect per case, and
 * looks for the matching problem in the checker's list. The expected texts name segments by index,
 * so they depend on the order of segments in Fair. Failing cases need only contain their message,
 * since one edit may upset several rules; the passing cases must give an empty list, which shows
 * that the messages come from the edits.
 */
using Stuntfield.Tracks;
using static Game.Tests.Tracks.TrackFixtures;

namespace Game.Tests.Tracks;

public class LevelDesignRulesTests
{
    static readonly FeatureData Boost = new() { Kind = "NitrousBoost", At = 10f, BoostValue = 600000f };
    static readonly FeatureData Barrel = new() { Kind = "Barrel", At = 10f };
    static readonly FeatureData Poles = new() { Kind = "DestoryPoles", At = 20f, Count = 3, Spacing = 3f };

    /// <summary>The fair course's jump, named as its set piece.</summary>
    static readonly SetPieceData Canyon = new() { Kind = SetPieceKinds.CanyonJump, Name = "Fixture Canyon", Segment = 1, Segments = 2 };

    /// <summary>
    /// Attaches the canyon jump to whatever segments it gets. That piece points at indices 1 and 2,
    /// the ramp and gap of the fair course, so a course of another shape may draw a set piece
    /// problem as well.
    /// </summary>
    static List<string> Problems(params SegmentData[] segments) => Problems(Level(segments) with { SetPieces = new[] { Canyon } });

    /// <summary>
    /// The layout is built from the very level being checked, so the two cannot disagree.
    /// </summary>
    static List<string> Problems(LevelData level) => LevelDesignRules.Check(level, TrackLayout.Build(level));

    /// <summary>A fair course with a jump, a loop and three kinds of stunt.</summary>
    static SegmentData[] Fair() => new[]
    {
        Straight(60f, 12f, Barrel, Poles), Ramp(15f, 15f), Gap(20f, 4.5f), Straight(80f), Straight(70f, 12f, Boost), Loop(10f), Straight(40f),
    };

    [Fact]
    public void Check_PassesAFairCourse() => Assert.Empty(Problems(Fair()));

    public static TheoryData<string, string> Faults => new()
    {
        { "gap too long", "segments[2].length" },
        { "short landing", "overshoots the landing road" },
        { "shallow take-off", "segments[1].angle: a take-off ramp needs at least 10" },
        { "loop without run-up", "segments[5]: a loop needs 60 m of straight or a boost pad" },
        { "loop too tight", "segments[5].radius" },
        { "tight turn", "segments[7].radius: tighter than 20 m" },
        { "narrow road", "segments[0].width" },
        { "hammer on the centre line", "HammerRotation reaches into the centre lane" },
        { "track runs into itself", "run into each other" },
        { "too few kinds", "kinds of obstacle or stunt" },
    };

    /// <summary>
    /// Works on a new array from Fair, so overwriting entries does not affect other cases. There is
    /// no default arm: a misspelt fault returns the fair course unchanged, and its test then fails
    /// for want of the message.
    /// </summary>
    static SegmentData[] Edit(string fault)
    {
        var s = Fair();
        switch (fault)
        {
            case "gap too long": s[2] = Gap(60f, 4.5f); break;
            case "short landing": s[3] = Straight(20f); break;
            case "shallow take-off": s[1] = Ramp(6f, 15f); s[2] = Gap(12f, 3f); break;
            // Takes away both things that satisfy the rule: the straight before the loop shrinks
            // from 70 to 30 m and loses its boost pad.
            case "loop without run-up": s[4] = Straight(30f); break;
            case "loop too tight": s[5] = Loop(6f); break;
            // Appended after the seven fair segments, so the turn gets index 7, the one the
            // expected text names.
            case "tight turn": s = s.Append(Turn(90f, 12f)).ToArray(); break;
            // The copy keeps the barrel and poles, leaving width as the only change.
            case "narrow road": s[0] = s[0] with { Width = 8f }; break;
            case "hammer on the centre line":
                s[3] = Straight(80f, 12f, new FeatureData { Kind = "HammerRotation", At = 50f, Offset = 2f, Speed = 90f }); break;
            case "track runs into itself":
                // Four equal turns close a rectangle. The two 100 m sides cancel out, and the 400
                // m side leads back behind the start, so the last 150 m runs forward into the
                // opening straight.
                s = s.Concat(new[] { Turn(90f, 30f), Straight(100f), Turn(90f, 30f), Straight(400f), Turn(90f, 30f), Straight(100f), Turn(90f, 30f), Straight(150f) }).ToArray();
                break;
            case "too few kinds": s = new[] { Straight(60f, 12f, Barrel), Straight(100f) }; break;
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Check_FindsUnfairCourses(string fault, string expected)
    {
        var problems = Problems(Edit(fault));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Check_LetsALowGravityGapBeFarLongerThanANormalOne()
    {
        // The zone starts with the gap and is as long as it, 45 m, so the whole flight has changed
        // gravity. Both courses are otherwise equal, which leaves gravity as the sole reason one
        // is refused and the other passes.
        var lowG = new FeatureData { Kind = "Gravitytest", At = 0f, Length = 45f };
        var normal = Problems(Straight(60f, 12f, Barrel, Poles, Boost), Gap(45f, 4f), Straight(100f));
        var floaty = Problems(Straight(60f, 12f, Barrel, Poles, Boost), Gap(45f, 4f) with { Features = new[] { lowG } }, Straight(100f));
        Assert.Contains(normal, p => p.StartsWith("segments[1].length", StringComparison.Ordinal));
        Assert.Empty(floaty);
    }

    public static TheoryData<string, string> SetPieceFaults => new()
    {
        { "none", "no set piece of its own" },
        { "jump named a wall ride", "\"Fixture Canyon\" is not built as a wall-ride" },
        { "loop named a loop chain", "\"Fixture Canyon\" is not built as a loop-chain" },
        { "gap over a pool named a canyon jump", "\"Fixture Canyon\" is not built as a canyon-jump" },
        { "finale in the middle of the set", "only the last level of its set is a finale" },
        { "last level without its finale", "the last level of its set is not marked as its finale" },
    };

    [Theory]
    [MemberData(nameof(SetPieceFaults))]
    public void Check_RefusesALevelWithoutASetPieceOfItsOwn(string fault, string expected)
    {
        var level = Level(Fair()) with { SetPieces = new[] { Canyon } };
        var segments = Fair();
        // Each arm changes the set piece, the segments or the level's place in its set. The loop
        // chain claims segments 4 to 6, which hold a single loop. The last arm moves the level to
        // 31, the final Classic number, without marking it as finale; it would also catch a
        // misspelt name.
        level = fault switch
        {
            "none" => level with { SetPieces = Array.Empty<SetPieceData>() },
            "jump named a wall ride" => level with { SetPieces = new[] { Canyon with { Kind = SetPieceKinds.WallRide } } },
            "loop named a loop chain" => level with { SetPieces = new[] { Canyon with { Kind = SetPieceKinds.LoopChain, Segment = 4, Segments = 3 } } },
            "gap over a pool named a canyon jump" => level with { Segments = segments.Select((s, i) => i == 2 ? s with { Pool = true } : s).ToArray() },
            "finale in the middle of the set" => level with { Finale = true },
            _ => level with { Number = 31 },
        };
        Assert.Contains(Problems(level), p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counterpart to the two finale faults: number and mark must change together to pass.
    /// </summary>
    [Fact]
    public void Check_PassesTheLastLevelOfASetMarkedAsItsFinale() =>
        Assert.Empty(Problems(Level(Fair()) with { SetPieces = new[] { Canyon }, Number = 31, Finale = true }));
}
