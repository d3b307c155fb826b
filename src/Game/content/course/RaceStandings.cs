using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Tracks;

namespace Stuntfield.Content.Course;

/// <summary>Keeps the order of a race: who has crossed the finish, and the player's place when the player crosses.</summary>
/// <remarks>Progress is measured along the track's centre line, so a car that cuts a corner is still placed fairly;
/// an opponent counts as finished once its progress reaches the finish.</remarks>
public sealed class RaceStandings : Behaviour
{
    public TrackLayout? layout;
    public HeadToHeadRace? race;
    public EndPoint? endPoint;
    public GameObject? player;
    /// <summary>The player's finishing place, 1 to opponents + 1; 0 until the player has finished.</summary>
    public int finishingPosition;
    public readonly List<GameObject> finishedOpponents = new();
    readonly Dictionary<GameObject, int> nearest = new();

    protected override void Start()
    {
        race ??= FindObjectOfType<HeadToHeadRace>();
        endPoint ??= FindObjectOfType<EndPoint>();
        if (endPoint != null) endPoint.Crossed += PlayerFinished;
    }

    protected override void OnDestroy()
    {
        if (endPoint != null) endPoint.Crossed -= PlayerFinished;
    }

    protected override void FixedUpdate()
    {
        if (layout == null || race == null || race.missionState < HeadToHeadRace.Racing) return;
        foreach (var car in race.carsInstance)
        {
            if (car == null || car.IsDestroyed || finishedOpponents.Contains(car)) continue;
            if (Progress(car) >= layout.TotalLength - 0.5f) finishedOpponents.Add(car);
        }
    }

    /// <summary>Metres along the centre line of a car's nearest point, searched near its last one.</summary>
    public float Progress(GameObject car)
    {
        if (layout == null) return 0f;
        var samples = layout.Samples;
        var p = car.transform.position;
        int from = nearest.TryGetValue(car, out var last) ? last : layout.NearestSample(p);
        int best = from;
        float bestD = float.MaxValue;
        for (int i = Math.Max(0, from - 10); i < Math.Min(samples.Count, from + 40); i++)
        {
            float d = Vector3.DistanceSquared(samples[i].Position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (bestD > 900f) best = layout.NearestSample(p);
        nearest[car] = best;
        return samples[best].Distance;
    }

    /// <summary>The player's current place: 1 + the opponents ahead on the centre line (or already finished).</summary>
    public int CurrentPosition()
    {
        if (finishingPosition > 0) return finishingPosition;
        player ??= GameObject.FindWithTag("Car");
        if (race == null || player == null) return 1;
        float mine = Progress(player);
        int ahead = 0;
        foreach (var car in race.carsInstance)
            if (car != null && !car.IsDestroyed && (finishedOpponents.Contains(car) || Progress(car) > mine)) ahead++;
        return ahead + 1;
    }

    void PlayerFinished() => finishingPosition = finishedOpponents.Count + 1;

    /// <summary>"1st", "2nd", "3rd", "4th".</summary>
    public static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place + "th",
    };
}
