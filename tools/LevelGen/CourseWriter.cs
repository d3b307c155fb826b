using Stuntfield.Tracks;

namespace Stuntfield.LevelGen;

/// <summary>Appends stunt modules to a course and keeps track of its heading, height and length.</summary>
public sealed class CourseWriter
{
    /// <summary>A thrust ball (30 kg) is pushed along its own up by four fifths of its weight: light on the road and
    /// wandering as it tumbles, never flying off into the sky.</summary>
    const float BallThrust = 240f;

    readonly Random rng;
    readonly float width, minTurnRadius;
    readonly bool early;
    readonly List<SegmentData> segments = new();
    float yaw;
    int side = 1;

    public float D { get; }
    public float Height { get; private set; }
    public float GroundHeight { get; }
    public float Length { get; private set; }
    public IReadOnlyList<SegmentData> Segments => segments;

    public CourseWriter(Random rng, float width, float difficulty, float startHeight, float groundHeight, bool early, float minTurnRadius)
    {
        this.rng = rng;
        this.width = width;
        this.early = early;
        this.minTurnRadius = minTurnRadius;
        D = difficulty;
        Height = startHeight;
        GroundHeight = groundHeight;
    }

    float R(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    static float Round(float v, float step = 0.5f) => MathF.Round(v / step) * step;
    bool Chance(double p) => rng.NextDouble() < p;
    int NextSide() => side = -side;
    float Half => width / 2f;

    static FeatureData F(string kind, float at, float offset = 0f, float height = 0f, float yaw = 0f) =>
        new() { Kind = kind, At = Round(at), Offset = Round(offset), Height = height, Yaw = yaw };

    void Add(SegmentData s, float length)
    {
        segments.Add(s);
        Length += length;
    }

    void Straight(float length, params FeatureData[] features) =>
        Add(new SegmentData { Kind = SegmentKind.Straight, Width = width, Length = Round(length), Features = features }, length);

    void Ramp(float angle, float length)
    {
        Add(new SegmentData { Kind = SegmentKind.Ramp, Width = width, Angle = angle, Length = length }, length);
        Height += length * MathF.Tan(angle * MathF.PI / 180f);
    }

    /// <summary>A turn that bends the course back towards its starting heading more often than away from it.</summary>
    float TurnAngle(float min, float max)
    {
        float a = R(min, max);
        float sign = MathF.Abs(yaw) > 60f ? -MathF.Sign(yaw) : NextSide();
        if (MathF.Abs(yaw + sign * a) > 150f) a = MathF.Max(min, 150f - MathF.Abs(yaw));
        yaw += sign * a;
        return Round(sign * a, 5f);
    }

    public void Opening(bool booth)
    {
        var features = new List<FeatureData> { F("Arrow", 10, -Half + 1), F("Arrow", 10, Half - 1) };
        if (booth) features.Add(F("TicketBooth", 30));
        features.Add(F("ring", 45, 0, 1.5f));
        Straight(60, features.ToArray());
    }

    public void Closing() =>
        Straight(50, F("ring", 15, 0, 1.5f), F("Cone", 30, -Half + 1, 0, 0), F("Cone", 30, Half - 1), F("checkpoint", 45));

    public void Checkpoint() => Straight(20, F("checkpoint", 10));

    /// <summary>Run-up, take-off ramp, gap sized to the take-off and a landing long enough for a fast car.</summary>
    public void JumpModule()
    {
        float angle = Round(R(12f, MathF.Min(25f, 14f + 10f * D)), 1f);
        float rampLength = Round(R(12f, 18f));
        float rise = rampLength * MathF.Tan(angle * MathF.PI / 180f);
        float extra = Height > 35f ? R(2f, 5f) : Height < GroundHeight + 14f ? -1f : R(0f, 2.5f);
        float drop = Round(MathF.Max(0.5f, rise + extra));
        float max = LevelDesignRules.MaxGap(early, angle, drop, Jump.Gravity);
        float gap = Round(MathF.Max(8f, max * (early ? R(0.55f, 0.9f) : R(0.6f, 0.95f))));
        bool boost = D > 0.5f && Chance(0.5);
        var runUp = new List<FeatureData> { F("ring", 20, 0, 1.5f), F("Cone", 35, -Half + 0.5f), F("Cone", 35, Half - 0.5f) };
        if (boost) runUp.Add(new FeatureData { Kind = "NitrousBoost", At = 30, BoostValue = 600000 });
        Straight(R(45f, 70f), runUp.ToArray());
        Ramp(angle, rampLength);
        Add(new SegmentData
        {
            Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop, Pool = Chance(0.3) ? true : null,
            Features = new[] { F("ring", gap / 2f, 0, 0) },
        }, gap);
        Height -= drop;
        float landing = MathF.Max(40f, Jump.Range(LevelDesignRules.FastestTakeoff, angle, drop) - gap + 15f);
        Straight(landing, F("BreakableObject", landing - 12f, R(-2f, 2f)), F("Barrel", landing - 6f, -Half + 1f));
    }

    /// <summary>The jump of the opening level: breakables at the edges of the run-up, a gentle ramp, a short gap
    /// onto a landing a metre above the take-off (a short, low flight that lands level), and a clear landing
    /// straight long enough for a take-off at 45 m/s that ends in a boost pad.</summary>
    public void StarterJump()
    {
        const float angle = 10f, rampLength = 12f, fastest = 45f;
        float drop = Round(rampLength * MathF.Tan(angle * MathF.PI / 180f) - 1f);
        float gap = Round(0.5f * LevelDesignRules.MaxGap(early, angle, drop, Jump.Gravity));
        Straight(60, F("BreakableObject", 10, Half - 1.5f), F("ring", 20, 0, 1.5f), F("DestroyObjafterCollision", 28, -Half + 1f),
            F("Cone", 35, -Half + 0.5f), F("Cone", 35, Half - 0.5f));
        Ramp(angle, rampLength);
        Add(new SegmentData
        {
            Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop,
            Features = new[] { F("ring", gap / 2f, 0, 0) },
        }, gap);
        Height -= drop;
        float landing = Round(MathF.Max(70f, Jump.Range(fastest, angle, drop) - gap + 20f));
        Straight(landing, new FeatureData { Kind = "NitrousBoost", At = Round(landing - 15f), BoostValue = 600000 },
            F("Arrow", landing - 15f, -Half + 0.5f), F("Arrow", landing - 15f, Half - 0.5f));
    }

    /// <summary>Traps of the opening level, all on one side and well clear of both middle start places.</summary>
    public void SideTraps()
    {
        const float length = 110f;
        Straight(length,
            F("HammerRotation", 25, Half - 2f) with { Speed = 60f },
            F("Spinner", 60, Half - 1.5f) with { Speed = 1.5f },
            F("Wheel", 60, -Half + 0.5f),
            F("ring", length - 8f, 0, 1.5f));
    }

    /// <summary>Shallow water with props along its edges only.</summary>
    public void ShallowWater()
    {
        const float length = 80f;
        Add(new SegmentData { Kind = SegmentKind.Water, Width = width, Length = length, Depth = 2f,
            Features = new[] { F("ring", length / 2f, 0, 1.5f), F("Barrel", 15, -Half + 1f), F("Barrel", 25, Half - 1f) } }, length);
    }

    public void LoopModule()
    {
        float radius = Round(R(8f, 8f + 6f * D));
        float loop = TrackLayout.LoopLength(radius);
        Straight(R(65f, 80f), F("ring", 10, 0, 1.5f), new FeatureData { Kind = "NitrousBoost", At = 25, BoostValue = 600000 });
        Add(new SegmentData
        {
            Kind = SegmentKind.Loop, Width = width, Radius = radius, Side = NextSide(),
            Features = new[] { F("ring", loop / 2f, 0, 2f) },
        }, loop);
        Straight(40, F("ring", 25, 0, 1.5f));
    }

    public void TurnModule()
    {
        float radius = Round(R(minTurnRadius + 5f, 70f), 1f);
        float angle = TurnAngle(35f, 110f);
        Add(new SegmentData { Kind = SegmentKind.Turn, Width = width, Angle = angle, Radius = radius,
            Features = new[] { F("ring", radius * MathF.Abs(angle) * MathF.PI / 360f, 0, 1.5f) } }, radius * MathF.Abs(angle) * MathF.PI / 180f);
        Straight(R(25f, 45f));
    }

    public void BankModule()
    {
        float radius = Round(R(MathF.Max(30f, minTurnRadius + 5f), 60f), 1f);
        float angle = TurnAngle(70f, 160f);
        float arc = radius * MathF.Abs(angle) * MathF.PI / 180f;
        Add(new SegmentData { Kind = SegmentKind.Bank, Width = width, Angle = angle, Radius = radius, Bank = Round(R(12f, 25f), 1f),
            Features = new[] { F("ring", arc / 2f, 0, 1.5f) } }, arc);
        Straight(R(25f, 45f));
    }

    public void SBend()
    {
        float radius = Round(R(minTurnRadius + 5f, 55f), 1f);
        float a = TurnAngle(40f, 70f);
        Add(new SegmentData { Kind = SegmentKind.Turn, Width = width, Angle = a, Radius = radius }, radius * MathF.Abs(a) * MathF.PI / 180f);
        Straight(15, F("Cone", 7, -Half + 0.5f), F("Cone", 7, Half - 0.5f));
        yaw -= 2f * a;
        Add(new SegmentData { Kind = SegmentKind.Bank, Width = width, Angle = -a, Radius = radius, Bank = 15 }, radius * MathF.Abs(a) * MathF.PI / 180f);
        Straight(R(25f, 40f));
    }

    /// <summary>Traps along the sides, each kept clear of the lane down the centre line.</summary>
    public void TrapStraight()
    {
        float length = R(90f, 140f);
        var features = new List<FeatureData>();
        string[] pool = D < 0.3f ? new[] { "HammerRotation", "Spinner", "DelayedMoveBox", "box_out" }
            : new[] { "HammerRotation", "Spinner", "Rotator", "FanRotation", "WallsCollide", "SphereBall", "Ballz", "DelayedMoveBox", "box_out", "SpingBox" };
        int count = 2 + (int)(D * 2.5f);
        for (int k = 0; k < count; k++)
        {
            float at = 20f + k * (length - 30f) / count;
            var kind = pool[rng.Next(pool.Length)];
            var info = FeatureKinds.Find(kind)!;
            int s = NextSide();
            float offset = s * (info.Reach + LevelDesignRules.ClearLaneHalfWidth + R(0.5f, 1.5f));
            var f = F(kind, at, offset);
            f = kind switch
            {
                "HammerRotation" => f with { Speed = Round(R(60f, 100f + 60f * D), 5f) },
                "Spinner" => f with { Speed = Round(R(1f, 2f + D)) },
                "Rotator" => f with { RightSpeed = 0f, UpSpeed = Round(R(60f, 140f), 5f) },
                "FanRotation" => f with { Speed = Round(R(120f, 240f), 10f), Height = 2f },
                "WallsCollide" => f with { Yaw = -s * 90f, Speed = 2f, Minlimit = 1f, Maxlimit = 2.5f, Offset = s * (Half + 1.5f + 3f) },
                "SphereBall" => f with { DestoryDistance = 1.5f, Height = 14f },
                "Ballz" => f with { Thrust = BallThrust },
                "box_out" => f with { Offset = 0f, LaunchSpeed = 2f, CompressSpeed = 0.5f, Frequency = 2f },
                "SpingBox" => f with { Thrust = 250000f },
                _ => f,
            };
            features.Add(f);
        }
        features.Add(F("ring", length - 8f, 0, 1.5f));
        Straight(length, features.ToArray());
    }

    public void BreakableStraight()
    {
        float length = R(70f, 100f);
        Straight(length,
            new FeatureData { Kind = "BrickBreak", At = 20, Count = (int)(width / 1.5f) },
            new FeatureData { Kind = "DestoryPoles", At = 40, Count = 3, Spacing = 3 },
            F("BreakableObject", 55, R(-2f, 2f)),
            F("DestroyObjafterCollision", 65, R(-3f, 3f)),
            new FeatureData { Kind = "Barrel", At = Round(length - 5f), Count = 3, Spacing = 2, Offset = 0 },
            F("RoadBlock", 30, -(Half - 1f)));
    }

    public void TunnelModule()
    {
        float length = Round(R(50f, 100f));
        Add(new SegmentData { Kind = SegmentKind.Tunnel, Width = width, Length = length,
            Features = new[] { F("ring", length / 2f, 0, 1.5f), F("Arrow", 10, -Half + 0.5f), F("Arrow", 10, Half - 0.5f) } }, length);
    }

    public void WaterModule()
    {
        float length = Round(R(60f, 120f));
        Add(new SegmentData { Kind = SegmentKind.Water, Width = width, Length = length, Depth = Round(R(2f, 4f)),
            Features = new[]
            {
                F("ring", length / 2f, 0, 1.5f), F("Barrel", 15, -Half + 1f), F("Barrel", 25, Half - 1f),
                new FeatureData { Kind = "Ballz", At = Round(length * 0.7f), Offset = NextSide() * 4f, Thrust = BallThrust },
            } }, length);
    }

    public void SlalomStraight()
    {
        float length = R(80f, 120f);
        var cones = new List<FeatureData>();
        for (float at = 15f; at < length - 10f; at += 15f) cones.Add(F("Cone", at, NextSide() * R(2f, Half - 1f)));
        cones.Add(F("Wheel", length - 10f, -(Half - 0.5f)));
        Straight(length, cones.ToArray());
    }

    public void BoostStraight()
    {
        float length = R(70f, 110f);
        Straight(length, new FeatureData { Kind = "NitrousBoost", At = 15, BoostValue = 600000 }, F("ring", 40, 0, 1.5f),
            F("Arrow", 20, -Half + 0.5f), F("Arrow", 20, Half - 0.5f), F("Barrier", length - 15f, NextSide() * (Half - 1.5f)));
    }

    /// <summary>A gentle climb that a fast car crests without taking off far.</summary>
    public void Climb()
    {
        Ramp(6f, Round(R(30f, 40f)));
        Straight(50, F("ring", 25, 0, 1.5f), F("Cone", 40, -Half + 0.5f));
    }

    /// <summary>Jump without a ramp across a gap under low gravity (1 m/s²): long flights a car could never make at 9.81.</summary>
    public void LowGravityGap()
    {
        float drop = Round(R(2.5f, 5f));
        float max = LevelDesignRules.MaxGap(early, 0f, drop, Jump.SectionGravity);
        float gap = Round(max * R(0.6f, 0.9f));
        Straight(65, F("ring", 15, 0, 1.5f), new FeatureData { Kind = "NitrousBoost", At = 30, BoostValue = 600000 });
        Add(new SegmentData
        {
            Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop, Pool = Chance(0.3) ? true : null,
            Features = new[] { new FeatureData { Kind = "Gravitytest", At = 0, Length = gap }, F("ring", gap / 2f, 0, 0) },
        }, gap);
        Height -= drop;
        float landing = MathF.Max(40f, Jump.Range(LevelDesignRules.FastestTakeoff, 0f, drop, Jump.SectionGravity) - gap + 15f);
        Straight(landing, F("Cone", landing - 10f, -Half + 0.5f), F("Cone", landing - 10f, Half - 0.5f));
    }

    /// <summary>A straight where gravity points up for a short stretch: the car floats off the road and settles again.</summary>
    public void FloatStraight()
    {
        float zone = Round(R(25f, 40f));
        Straight(35f + zone + 45f, new FeatureData { Kind = "Gravitytest", At = 30, Length = zone, Check = true },
            F("ring", 30f + zone / 2f, 0, 2.5f), F("Barrel", 30f + zone + 30f, -Half + 1f));
    }

    /// <summary>A long low-gravity stretch: little grip, so the car keeps the speed it brings.</summary>
    public void LowGripStraight()
    {
        float zone = Round(R(50f, 80f));
        Straight(zone + 40f, new FeatureData { Kind = "Gravitytest", At = 15, Length = zone },
            F("Cone", 25, -3), F("Cone", 40, 3), F("ring", 15f + zone / 2f, 0, 1.5f),
            new FeatureData { Kind = "SphereBall", At = Round(15f + zone * 0.7f), Offset = NextSide() * 4f, Height = 14, DestoryDistance = 1.5f });
    }
}
