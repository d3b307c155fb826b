/*
 * Checks that ghost files survive a round trip, that damaged ones are refused, and that the game
 * loads, ignores or replaces them correctly. Fixture builds a small recording and GhostFile turns
 * it into bytes, which are either decoded directly or written to disk in a CareerRun's prefs
 * callback, where the starting level finds them. The scene number given to CareerRun is one more
 * than the level number in the ghost's path: scene 2 plays Classic 1.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;
using Stuntfield.Shell;

namespace Game.Tests.Replay;

public class GhostFileTests
{
    /// <summary>A short sound run of Classic 1: three poses, a put-back and a reset.</summary>
    static RunRecording Fixture(int centiseconds = 1234)
    {
        var run = new RunRecording(8) { Mode = ModeTable.Classic, Level = 1, Car = 3, Centiseconds = centiseconds };
        run.Add(new RunPose(new Vector3(0f, 1f, 2f), Quaternion.Identity, 10f, -5f, 0f, PoseFlags.None));
        run.Add(new RunPose(new Vector3(0f, 1.5f, 3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), 200f, 12.5f, 20f, PoseFlags.Boost));
        run.Add(new RunPose(new Vector3(0.5f, 3f, 5f), Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f), 359.9f, 0f, 31.25f, PoseFlags.Boost | PoseFlags.Airborne));
        // Poses are 1/25 s apart, so the three cover 0 to 0.08 s and both incidents fall inside
        // the run.
        run.AddIncident(IncidentKind.PutBack, 0.05f);
        run.AddIncident(IncidentKind.Reset, 0.07f);
        return run;
    }

    [Fact]
    public void ARun_ReadsBackAsWritten()
    {
        var run = Fixture();
        var back = GhostFile.Decode(GhostFile.Encode(run), out var fault);
        Assert.Null(fault);
        Assert.NotNull(back);
        Assert.Equal((run.Mode, run.Level, run.Car, run.Centiseconds, run.Count), (back!.Mode, back.Level, back.Car, back.Centiseconds, back.Count));
        for (int i = 0; i < run.Count; i++)
        {
            // Positions must come back exactly; rotation, spin, steer and speed may lose a little
            // precision in the file, hence their tolerances.
            Assert.Equal(run[i].Position, back[i].Position);
            Assert.True(VectorUtil.Angle(run[i].Rotation, back[i].Rotation) < 0.01f, $"pose {i} turned in the file");
            Assert.Equal(run[i].Spin, back[i].Spin, 0.01f);
            Assert.Equal(run[i].Steer, back[i].Steer, 0.01f);
            Assert.Equal(run[i].Speed, back[i].Speed, 0.01f);
            Assert.Equal(run[i].Flags, back[i].Flags);
        }
        Assert.Equal(run.IncidentCount, back.IncidentCount);
        for (int i = 0; i < run.IncidentCount; i++) Assert.Equal(run.IncidentAt(i), back.IncidentAt(i));
    }

    /// <summary>Offsets into the fixture's bytes: the header's fields, then the first pose.</summary>
    const int ModeAt = 7, LevelAt = ModeAt + 7, CarAt = LevelAt + 4, RateAt = CarAt + 8, CountAt = RateAt + 2, FirstPose = CountAt + 5;

    /// <summary>
    /// Each row pairs a name with a change to the fixture's encoded bytes. The offsets work out as
    /// mode 7, level 14, car 18, rate 26, count 28 and first pose 33. They hold only while the mode
    /// name has seven letters, as Classic does; another mode in the fixture would shift everything
    /// after it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "truncated in its header", b => b[..10] },
        { "truncated in its poses", b => b[..^7] },
        { "foreign: a picture", _ => new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 } },
        { "foreign: text", _ => "SFGH is not enough to be a ghost"u8.ToArray() },
        { "a later version", b => With(b, 4, 2, 0) },
        { "a set the game does not have", b => With(b, ModeAt, (byte)'Z') },
        { "a level past the set's end", b => With(b, LevelAt, 99) },
        { "a car the showroom does not sell", b => With(b, CarAt, 40) },
        { "another rate", b => With(b, RateAt, 50) },
        { "more poses than it holds", b => With(b, CountAt, 200) },
        { "a count that would not fit in memory", b => With(b, CountAt, 0xFF, 0xFF, 0xFF, 0x7F) },
        { "bytes after its end", b => b.Concat(new byte[] { 1, 2, 3 }).ToArray() },
        { "a position that is not a number", b => With(b, FirstPose, 0x00, 0x00, 0xC0, 0x7F) },
        { "a rotation of zero length", b => With(b, FirstPose + 12, 0, 0, 0, 0, 0, 0, 0, 0) },
        { "flags no pose has", b => With(b, FirstPose + 26, 0xF0) },
    };

    /// <summary>
    /// Overwrites bytes in a copy without changing the length, so a row damages just the field it
    /// names. Values that would run past the end make CopyTo throw.
    /// </summary>
    static byte[] With(byte[] b, int at, params byte[] values)
    {
        var copy = (byte[])b.Clone();
        values.CopyTo(copy, at);
        return copy;
    }

    /// <summary>Every field is checked: a file that is not a whole, sound run of a level of this game is refused
    /// with a reason, never half read.</summary>
    [Theory, MemberData(nameof(Damaged))]
    public void AnUnsoundFile_IsRefusedWithAReason(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(GhostFile.Encode(Fixture()));
        // A refusal is a null result with the reason in fault; an exception from Decode would fail
        // the test too.
        Assert.Null(GhostFile.Decode(bytes, out var fault));
        Assert.False(string.IsNullOrEmpty(fault), what);
    }

    /// <summary>
    /// These names must match rows of Damaged exactly, because the test looks them up with First,
    /// which throws when nothing matches. Each row plays a whole level, which takes far longer than
    /// decoding bytes.
    /// </summary>
    public static TheoryData<string> SceneFaults => new() { "empty", "truncated in its poses", "foreign: a picture", "a level past the set's end" };

    /// <summary>The level plays without a ghost, says why in the log, and its next finished run writes a sound ghost
    /// over the bad file.</summary>
    [Theory, MemberData(nameof(SceneFaults))]
    public void ABadGhostFile_IsIgnoredAndLogged_AndTheLevelPlays(string fault)
    {
        var damage = Damaged.First(row => (string)row[0] == fault)[1] as Func<byte[], byte[]>;
        // Declared outside the callback because the log check below needs the same path.
        string? path = null;
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true, prefs: () =>
        {
            path = GhostFile.PathFor(ModeTable.Classic, 1);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, damage!(GhostFile.Encode(Fixture())));
        });
        Assert.Null(run.game.Get<GhostCar>().puppet);
        Assert.Contains(run.game.LogLines, l => l.StartsWith("Ghost file " + path + " ignored: ", StringComparison.Ordinal));
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 120f), "the level did not play to its end");
        // The file was unreadable at the start, so a ghost that loads now must come from the run
        // just finished.
        Assert.NotNull(GhostFile.LoadFor(ModeTable.Classic, 1));
    }

    [Fact]
    public void AGhostOfAnotherLevel_IsNotShownOnThisOne()
    {
        using var run = new CareerRun(ModeTable.Classic, 3, prefs: () =>
        {
            var path = GhostFile.PathFor(ModeTable.Classic, 2);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Classic 1's run under Classic 2's name.
            File.WriteAllBytes(path, GhostFile.Encode(Fixture()));
        });
        Assert.Null(run.game.Get<GhostCar>().puppet);
        // The reason names the level stored in the file, not the one in its file name, so the
        // content decides whether a ghost fits.
        Assert.Contains(run.game.LogLines, l => l.EndsWith("ignored: it holds Classic 1", StringComparison.Ordinal));
    }

    /// <summary>Only a faster finish replaces the ghost: the stored run's time is put just above and just below the
    /// new run's, which the autopilot drives the same way each time.</summary>
    [Theory]
    [InlineData(+1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void AFinishedRun_ReplacesTheGhostOnlyWhenFaster(int storedMinusNew, bool replaced)
    {
        int runTime;
        // The first run only measures the autopilot's time. The block disposes it before the
        // second run starts.
        using (var first = new CareerRun(ModeTable.Classic, 2, autopilot: true))
        {
            Assert.True(first.RunUntil(() => first.Manager.gameState == GameManager.Completed, 120f));
            runTime = first.game.Get<RunClock>().Centiseconds;
        }
        // If the autopilot needs 3000 centiseconds, the stored ghost gets 3001, 3000 or 2999. Only
        // 3001 is beaten; an equal time keeps the old ghost.
        var stored = Fixture(runTime + storedMinusNew);
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true, prefs: () =>
        {
            var path = GhostFile.PathFor(ModeTable.Classic, 1);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, GhostFile.Encode(stored));
        });
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 120f));
        // The one-centisecond margins mean something only if both runs take exactly the same time,
        // so this is checked before the ghost is.
        Assert.Equal(runTime, run.game.Get<RunClock>().Centiseconds);
        var kept = GhostFile.LoadFor(ModeTable.Classic, 1)!;
        Assert.Equal(replaced, run.game.Get<RunRecorder>().SavedGhost);
        Assert.Equal(replaced ? runTime : stored.Centiseconds, kept.Centiseconds);
        // In the tie both times are equal, so the pose count tells the recordings apart: the
        // fixture has three poses, a driven level many more.
        Assert.Equal(replaced ? run.game.Get<RunRecorder>().recording.Count : stored.Count, kept.Count);
    }

    [Fact]
    public void GhostsTurnedOff_ShowNoGhost()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, prefs: () =>
        {
            var path = GhostFile.PathFor(ModeTable.Classic, 1);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The ghost is sound and belongs to the level being played, so the preference set next
            // is the one thing that should keep the puppet away.
            File.WriteAllBytes(path, GhostFile.Encode(Fixture()));
            PlayerPrefs.SetInt(PrefKeys.GhostCar, 0);
        });
        Assert.Null(run.game.Get<GhostCar>().puppet);
    }
}
