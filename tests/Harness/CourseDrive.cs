using Stuntfield.Career;
using Stuntfield.Content;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Stuntfield.Testing;

/// <summary>How a drive through a career level went: seconds from the start to the level-complete pop-up (null when
/// it did not come within the level's limit), the car driven, the novice's resets, where a lost run ended, and the
/// run clock's time of a finished run in hundredths.</summary>
public sealed record CourseDriveResult(float? Seconds, string? Car, int Resets, string? Where, int? Clock = null);

/// <summary>Drives a career level through the real scene headless, at 1/30 s frames, with the autopilot or with the
/// novice (a new player's stand-in on the touch controls).</summary>
public static class CourseDrive
{
    public const float Frame = 1f / 30f;

    public static CourseDriveResult Run(string mode, int number, int car = 0, bool novice = false)
    {
        var level = LevelCatalogue.Installed().Load(mode, number).Level!;
        var career = CareerLevel.OfNumber(mode, number);
        using var game = HeadlessGame.Career(mode, career.Scene, () => PlayerPrefs.SetInt(PrefKeys.CarSelected, car), autopilot: !novice, startFrames: 0);
        var host = game.Host;
        host.RunFrames(2, Frame);
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        if (novice)
        {
            NoviceDriver.Attach();
            // A timed level waits for its objective to be accepted, as a player does on its pop-up.
            if (manager.holdAtStart) manager.AcceptMission();
        }
        float start = Time.time;
        // The finish volume completes the level two seconds after the crossing; a failed level ends the run where
        // the car was lost.
        bool done = host.RunUntil(() => manager.gameState is GameManager.Completed or GameManager.Failed, level.TimeLimit + EndPoint.CompleteDelay, Frame)
            && manager.gameState == GameManager.Completed;
        if (done && level.Race)
        {
            // A race ends with the player's place among the opponents that started.
            var standings = EngineObject.FindObjectOfType<RaceStandings>()!;
            if (standings.finishingPosition < 1 || standings.finishingPosition > level.Opponents + 1)
                throw new HarnessException($"{mode} {number}: finished in place {standings.finishingPosition} of {level.Opponents + 1}");
            int racing = standings.race!.carsInstance.Count(c => c != null);
            if (racing != level.Opponents) throw new HarnessException($"{mode} {number}: {racing} opponents of {level.Opponents} raced");
        }
        string? where = done ? null : Where();
        var driven = GameObject.FindWithTag(TrackSignals.CarTag)?.name;
        int resets = EngineObject.FindObjectOfType<NoviceDriver>()?.resets ?? 0;
        int? clock = EngineObject.FindObjectOfType<RunClock>() is { finished: true } c ? c.Centiseconds : null;
        return new CourseDriveResult(done ? Time.time - start - EndPoint.CompleteDelay : null, driven, resets, where, clock);
    }

    /// <summary>Where the car is, for a run that did not finish.</summary>
    static string Where()
    {
        // The novice leaves the car's driver disabled: found through the car.
        var ai = GameObject.FindWithTag(TrackSignals.CarTag)?.GetComponent<Engine.Vehicles.FollowAIDriver>();
        var novice = EngineObject.FindObjectOfType<NoviceDriver>();
        if (ai == null) return $"no car, game state {EngineObject.FindObjectOfType<GameManager>()?.gameState}"
            + (novice == null ? "" : $", last at {novice.lastProgress:0} m, reset at {novice.lastResetAt:0} m");
        var track = EngineObject.FindObjectOfType<TrackPacer>()?.track?.layout;
        var p = ai.transform.position;
        string segment = track == null ? "" : $", segment {track.Samples[track.NearestSample(p)].Segment} ({track.Spans[track.Samples[track.NearestSample(p)].Segment].Kind})";
        return $"at {ai.progress:0} m of {ai.pathLength:0} m{segment}, {ai.resets} resets, game state {EngineObject.FindObjectOfType<GameManager>()?.gameState}";
    }
}
