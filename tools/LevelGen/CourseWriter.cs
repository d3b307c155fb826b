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

    /// <summary>One of the first levels of a set, which a new driver must be able to finish.</summary>
    public bool Novice { get; }
    /// <summary>How far towards the centre lane traps move by the end of the set: 1 to its edge, 0 not at all.</summary>
    public float TrapCreep { get; init; } = 1f;
    readonly List<SegmentData> segments = new();
    readonly List<SetPieceData> pieces = new();
    float yaw;
    int side = 1;

    public float D { get; }
    public float Height { get; private set; }
    public float GroundHeight { get; }
    public float Length { get; private set; }
    public IReadOnlyList<SegmentData> Segments => segments;
    public IReadOnlyList<SetPieceData> SetPieces => pieces;

    public CourseWriter(Random rng, float width, float difficulty, float startHeight, float groundHeight, bool early, float minTurnRadius, bool novice)
    {
        Novice = novice;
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

    /// <summary>The number of opening shapes <see cref="Opening"/> knows.</summary>
    public const int Openings = 7;

    /// <summary>The first stretch after the platform, one of <see cref="Openings"/> shapes with its own lengths
    /// and props, so no two neighbouring levels start alike.</summary>
    public void Opening(int shape, bool booth)
    {
        int first = segments.Count;
        OpeningShape(shape, booth);
        // The ticket booth stands on the opening's first straight, a different distance in every level.
        if (booth && !segments[first].Features.Any(f => f.Kind == "TicketBooth"))
        {
            var s = segments[first];
            float at = Round(R(14f, MathF.Max(15f, MathF.Min(28f, (s.Length ?? 30f) - 8f))));
            segments[first] = s with { Features = s.Features.Append(F("TicketBooth", at)).ToArray() };
        }
    }

    void OpeningShape(int shape, bool booth)
    {
        switch (shape % Openings)
        {
            case 0:
            {
                float length = Round(R(45f, 70f));
                float arrows = Round(R(5f, 15f));
                Straight(length, F("Arrow", arrows, -Half + 1), F("Arrow", arrows, Half - 1), F("ring", R(22f, length - 12f), 0, 1.5f));
                break;
            }
            case 1:
            {
                // A ticket booth on a race start would stand in the grid's way; the race starts on open road.
                float length = Round(R(50f, 65f));
                float at = Round(R(18f, 28f));
                var features = new List<FeatureData> { F("ring", at + R(12f, 18f), 0, 1.5f) };
                if (booth) features.Add(F("TicketBooth", at));
                else features.Add(F("Cone", at, -Half + 0.5f) with { Count = 2, Spacing = 1.5f });
                Straight(length, features.ToArray());
                break;
            }
            case 2:
            {
                Straight(R(30f, 40f), F("Cone", R(8f, 14f), -Half + 0.5f), F("Cone", R(16f, 24f), Half - 0.5f));
                float radius = Round(R(60f, 85f), 1f);
                float angle = TurnAngle(25f, 40f);
                float arc = radius * MathF.Abs(angle) * MathF.PI / 180f;
                Add(new SegmentData { Kind = SegmentKind.Turn, Width = width, Angle = angle, Radius = radius,
                    Features = new[] { F("ring", arc / 2f, 0, 1.5f) } }, arc);
                Straight(R(25f, 35f));
                break;
            }
            case 3:
            {
                Straight(R(28f, 36f), F("Arrow", R(4f, 10f), Half - 1));
                float length = Round(R(40f, 60f));
                Add(new SegmentData { Kind = SegmentKind.Tunnel, Width = width, Length = length,
                    Features = new[] { F("ring", R(12f, length - 10f), 0, 1.5f) } }, length);
                Straight(R(20f, 30f));
                break;
            }
            case 4:
            {
                float length = Round(R(40f, 55f));
                float pad = Round(R(10f, 20f));
                Straight(length, new FeatureData { Kind = "NitrousBoost", At = pad, BoostValue = 600000 },
                    F("Arrow", pad - 4f, -Half + 0.5f), F("Arrow", pad - 4f, Half - 0.5f), F("ring", length - R(4f, 10f), 0, 1.5f));
                break;
            }
            case 5:
            {
                float length = Round(R(50f, 62f));
                Straight(length, F("Cone", R(8f, 14f), -Half + 1f) with { Count = 2, Spacing = 1.5f },
                    F("Cone", R(18f, 26f), Half - 1f) with { Count = 2, Spacing = 1.5f },
                    F("ring", R(32f, length - 8f), NextSide() * 2f, 1.5f));
                break;
            }
            default:
            {
                Straight(R(30f, 40f), F("Barrel", R(6f, 14f), NextSide() * (Half - 1f)));
                Ramp(5f, Round(R(22f, 30f)));
                Straight(R(30f, 40f), F("ring", R(12f, 22f), 0, 1.5f));
                break;
            }
        }
    }

    /// <summary>The last straight before the finish; <paramref name="plain"/> keeps the first level's fixed one.</summary>
    public void Closing(bool plain = false)
    {
        if (plain)
        {
            Straight(50, F("ring", 15, 0, 1.5f), F("Cone", 30, -Half + 1, 0, 0), F("Cone", 30, Half - 1), F("checkpoint", 45));
            return;
        }
        float length = Round(R(40f, 60f));
        float cones = Round(R(20f, length - 12f));
        Straight(length, F("ring", R(8f, cones - 6f), 0, 1.5f), F("Cone", cones, -Half + 1, 0, 0), F("Cone", cones, Half - 1), F("checkpoint", length - 5f));
    }

    public void Checkpoint(float? length = null)
    {
        float l = length ?? Round(R(16f, 26f));
        Straight(l, F("checkpoint", Round(l / 2f)));
    }

    /// <summary>The opening of the career's first level: arrows, the ticket booth and a ring down one straight.</summary>
    public void FirstOpening() =>
        Straight(60, F("Arrow", 10, -Half + 1), F("Arrow", 10, Half - 1), F("TicketBooth", 30), F("ring", 45, 0, 1.5f));

    /// <summary>Run-up, take-off ramp, gap sized to the take-off and a landing long enough for a fast car. Late in a
    /// set the gaps grow to where a boost pad on the run-up is what carries the car over.</summary>
    public void JumpModule() => JumpOver(gapShare: early ? R(0.55f, 0.85f) : D > 0.5f ? R(0.8f, 0.95f) : R(0.6f, 0.9f),
        boost: D > 0.5f, extraDrop: 0f, ringAtApex: false);

    /// <summary>A jump; returns the index of its gap.</summary>
    int JumpOver(float gapShare, bool boost, float extraDrop, bool ringAtApex, float minAngle = 12f)
    {
        float angle = Round(R(minAngle, MathF.Min(25f, MathF.Max(minAngle, 14f + 10f * D))), 1f);
        float rampLength = Round(R(12f, 18f));
        float rise = rampLength * MathF.Tan(angle * MathF.PI / 180f);
        float extra = Height > 35f ? R(2f, 5f) : Height < GroundHeight + 14f ? -1f : R(0f, 2.5f);
        float drop = Round(MathF.Max(0.5f, rise + extra + extraDrop));
        float max = LevelDesignRules.MaxGap(early, angle, drop, Jump.Gravity);
        float gap = Round(MathF.Max(8f, max * gapShare));
        float runUp = R(45f, 72f);
        float ring = Round(R(10f, 25f));
        float cones = Round(R(ring + 6f, runUp - 6f));
        var features = new List<FeatureData> { F("ring", ring, 0, 1.5f), F("Cone", cones, -Half + 0.5f), F("Cone", cones, Half - 0.5f) };
        if (boost) features.Add(new FeatureData { Kind = "NitrousBoost", At = Round(R(20f, runUp - 12f)), BoostValue = 600000 });
        Straight(runUp, features.ToArray());
        Ramp(angle, rampLength);
        int index = segments.Count;
        // The ring hangs where the flight of a car that just clears the gap passes, half way across.
        Add(new SegmentData
        {
            Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop, Pool = !ringAtApex && Chance(0.3) ? true : null,
            Features = new[] { F("ring", gap / 2f, 0, ringAtApex ? 0.5f : 0f) },
        }, gap);
        Height -= drop;
        float landing = MathF.Max(40f, Jump.Range(LevelDesignRules.FastestTakeoff, angle, drop) - gap + 15f);
        float breakable = Round(R(landing * 0.45f, landing - 10f));
        Straight(landing, F("BreakableObject", breakable, R(-2f, 2f)), F("Barrel", Round(R(breakable + 3f, landing - 2f)), NextSide() * (Half - 1f)));
        return index;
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

    /// <summary>A loop after a run-up long enough for a car put back at its start to reach the loop's speed.</summary>
    public void LoopModule()
    {
        LoopRunUp();
        OneLoop(Round(R(8f, 8f + 6f * D)));
        Straight(R(35f, 50f), F("ring", R(15f, 30f), 0, 1.5f));
    }

    void LoopRunUp()
    {
        float length = R(80f, 95f);
        Straight(length, F("ring", R(8f, 20f), 0, 1.5f), new FeatureData { Kind = "NitrousBoost", At = Round(R(35f, length - 25f)), BoostValue = 600000 });
    }

    void OneLoop(float radius)
    {
        float loop = TrackLayout.LoopLength(radius);
        Add(new SegmentData
        {
            Kind = SegmentKind.Loop, Width = width, Radius = radius, Side = NextSide(),
            Features = new[] { F("ring", loop / 2f, 0, 2f) },
        }, loop);
    }

    public void TurnModule()
    {
        // Early bends are wide: a new driver meets them near full speed.
        float radius = Round(early ? R(MathF.Max(45f, minTurnRadius + 15f), 80f) : R(minTurnRadius + 5f, 70f), 1f);
        float angle = TurnAngle(35f, early ? 80f : 110f);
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

    /// <summary>Traps along the sides, each kept clear of the lane down the centre line: well clear early in a set,
    /// right at the lane's edge late, where a car off the line meets them.</summary>
    public void TrapStraight()
    {
        float length = R(90f, 140f);
        var features = new List<FeatureData>();
        string[] pool = early ? new[] { "Spinner", "DelayedMoveBox", "RandomLevel", "box_out", "Wheel" }
            : D < 0.3f ? new[] { "HammerRotation", "Spinner", "DelayedMoveBox", "RandomLevel", "box_out" }
            : new[] { "HammerRotation", "Spinner", "Rotator", "FanRotation", "WallsCollide", "SphereBall", "Ballz", "DelayedMoveBox", "RandomLevel", "box_out", "SpingBox" };
        // Where traps keep off the line (Drift) the launch boxes stay out too: the narrow road leaves no way round one.
        if (TrapCreep < 1f) pool = pool.Where(k => k != "SpingBox").ToArray();
        int count = 2 + (int)(D * 4f);
        float margin = 2.5f - 2.3f * D * TrapCreep;
        for (int k = 0; k < count; k++)
        {
            float at = 20f + k * (length - 30f) / count + R(-4f, 4f);
            var kind = pool[rng.Next(pool.Length)];
            var info = FeatureKinds.Find(kind)!;
            int s = NextSide();
            // Balls roll and wander and spring boxes throw: they keep their distance however late in the set.
            float floor = kind is "Ballz" or "SphereBall" or "SpingBox" ? 1.5f : 0f;
            float offset = s * (info.Reach + LevelDesignRules.ClearLaneHalfWidth + MathF.Max(floor, margin) + R(0.1f, 0.6f));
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
                // Launch pads sit on the line itself, more of them as the set goes on.
                "box_out" => f with { Offset = 0f, LaunchSpeed = 2f, CompressSpeed = 0.5f, Frequency = 2f },
                "SpingBox" => f with { Thrust = 250000f },
                _ => f,
            };
            features.Add(f);
        }
        features.Add(F("ring", length - R(5f, 12f), 0, 1.5f));
        Straight(length, features.ToArray());
    }

    /// <summary>A demolition stretch: the wall, poles, road block and crates come in a different order and spacing
    /// every time.</summary>
    public void BreakableStraight()
    {
        float length = R(70f, 100f);
        var props = new List<Func<float, FeatureData>>
        {
            at => new FeatureData { Kind = "BrickBreak", At = at, Count = (int)(width / 1.5f) },
            at => new FeatureData { Kind = "DestoryPoles", At = at, Count = 2 + rng.Next(3), Spacing = Round(R(2.5f, 4f)) },
            at => F("BreakableObject", at, R(-2f, 2f)),
            at => F("DestroyObjafterCollision", at, R(-3f, 3f)),
            at => new FeatureData { Kind = "Barrel", At = at, Count = 2 + rng.Next(3), Spacing = 2, Offset = Round(R(-1f, 1f)) },
            at => F("RoadBlock", at, NextSide() * (Half - 1f)),
        };
        int take = 3 + rng.Next(props.Count - 2);
        var features = new List<FeatureData>();
        float next = R(12f, 22f);
        foreach (var make in props.OrderBy(_ => rng.Next()).Take(take))
        {
            if (next > length - 4f) break;
            features.Add(make(Round(next)));
            next += R(7f, 16f);
        }
        Straight(length, features.ToArray());
    }

    public void TunnelModule()
    {
        float length = Round(R(50f, 100f));
        Add(new SegmentData { Kind = SegmentKind.Tunnel, Width = width, Length = length,
            Features = new[] { F("ring", R(15f, length - 15f), 0, 1.5f), F("Arrow", R(4f, 12f), NextSide() * (Half - 0.5f)) } }, length);
    }

    public void WaterModule()
    {
        float length = Round(R(60f, 120f));
        Add(new SegmentData { Kind = SegmentKind.Water, Width = width, Length = length, Depth = Round(R(2f, 4f)),
            Features = new[]
            {
                F("ring", R(20f, length - 20f), 0, 1.5f), F("Barrel", R(8f, 18f), -Half + 1f), F("Barrel", R(20f, 34f), Half - 1f),
                new FeatureData { Kind = "Ballz", At = Round(length * R(0.55f, 0.85f)), Offset = NextSide() * 4f, Thrust = BallThrust },
            } }, length);
    }

    public void SlalomStraight()
    {
        float length = R(80f, 120f);
        var cones = new List<FeatureData>();
        float step = R(11f, 18f);
        for (float at = R(8f, 16f); at < length - 12f; at += step + R(-2f, 2f)) cones.Add(F("Cone", at, NextSide() * R(2f, Half - 1f)));
        cones.Add(F("Wheel", length - R(5f, 10f), -(Half - 0.5f)));
        Straight(length, cones.ToArray());
    }

    public void BoostStraight()
    {
        float length = R(70f, 110f);
        float pad = Round(R(8f, 30f));
        Straight(length, new FeatureData { Kind = "NitrousBoost", At = pad, BoostValue = 600000 }, F("ring", R(pad + 12f, length - 25f), 0, 1.5f),
            F("Arrow", pad - R(3f, 6f), -Half + 0.5f), F("Arrow", pad - R(3f, 6f), Half - 0.5f), F("Barrier", length - R(8f, 20f), NextSide() * (Half - 1.5f)));
    }

    /// <summary>A gentle climb that a fast car crests without taking off far.</summary>
    public void Climb()
    {
        Ramp(6f, Round(R(30f, 40f)));
        Straight(R(40f, 60f), F("ring", R(15f, 30f), 0, 1.5f), F("Cone", R(32f, 38f), NextSide() * (Half - 0.5f)));
    }

    /// <summary>Jump without a ramp across a gap under low gravity (1 m/s²): long flights a car could never make at 9.81.</summary>
    public void LowGravityGap()
    {
        float drop = Round(R(2.5f, 5f));
        float max = LevelDesignRules.MaxGap(early, 0f, drop, Jump.SectionGravity);
        float gap = Round(max * R(0.6f, 0.9f));
        Straight(R(60f, 75f), F("ring", R(8f, 20f), 0, 1.5f), new FeatureData { Kind = "NitrousBoost", At = Round(R(22f, 45f)), BoostValue = 600000 });
        Add(new SegmentData
        {
            Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop, Pool = Chance(0.3) ? true : null,
            Features = new[] { new FeatureData { Kind = "Gravitytest", At = 0, Length = gap }, F("ring", gap / 2f, 0, 0) },
        }, gap);
        Height -= drop;
        float landing = MathF.Max(40f, Jump.Range(LevelDesignRules.FastestTakeoff, 0f, drop, Jump.SectionGravity) - gap + 15f);
        float cones = landing - R(6f, 14f);
        Straight(landing, F("Cone", cones, -Half + 0.5f), F("Cone", cones, Half - 0.5f));
    }

    /// <summary>A straight where gravity points up for a short stretch: the car floats off the road and settles again.</summary>
    public void FloatStraight()
    {
        float zone = Round(R(25f, 40f)), at = Round(R(22f, 36f)), after = R(40f, 55f);
        Straight(at + zone + after, new FeatureData { Kind = "Gravitytest", At = at, Length = zone, Check = true },
            F("ring", at + zone / 2f, 0, 2.5f), F("Barrel", at + zone + R(22f, after - 6f), NextSide() * (Half - 1f)));
    }

    /// <summary>A long low-gravity stretch: little grip, so the car keeps the speed it brings.</summary>
    public void LowGripStraight()
    {
        float zone = Round(R(50f, 80f));
        float at = Round(R(10f, 20f)), cone = R(6f, 12f);
        Straight(zone + at + 25f, new FeatureData { Kind = "Gravitytest", At = at, Length = zone },
            F("Cone", at + cone, -3), F("Cone", at + cone + R(10f, 20f), 3), F("ring", at + zone / 2f, 0, 1.5f),
            new FeatureData { Kind = "SphereBall", At = Round(at + zone * R(0.6f, 0.85f)), Offset = NextSide() * (3.5f + 2f * (1f - D)), Height = 14, DestoryDistance = 1.5f });
    }

    /// <summary>Builds a set piece and names it in the level; <paramref name="biggest"/> is the finale's, the set's
    /// largest of its kind.</summary>
    public void SetPiece(string kind, string name, bool biggest) => Named(kind, name, () =>
    {
        switch (kind)
        {
            case SetPieceKinds.CanyonJump: CanyonJump(biggest); break;
            case SetPieceKinds.RingOfFire: RingOfFire(); break;
            case SetPieceKinds.BuildingDrop: BuildingDrop(biggest); break;
            case SetPieceKinds.SkiJump: SkiJump(); break;
            case SetPieceKinds.WallRide: WallRide(biggest); break;
            case SetPieceKinds.LoopChain: LoopChain(biggest ? 3 : 2); break;
            case SetPieceKinds.Corkscrew: Corkscrew(); break;
            case SetPieceKinds.GravityFlip: GravityFlip(biggest ? 2 : 1); break;
            default: throw new ArgumentException($"no set piece \"{kind}\"", nameof(kind));
        }
    });

    /// <summary>Names the segments <paramref name="build"/> appends as a set piece of the level.</summary>
    public void Named(string kind, string name, Action build)
    {
        int first = segments.Count;
        build();
        pieces.Add(new SetPieceData { Kind = kind, Name = name, Segment = first, Segments = segments.Count - first });
    }

    /// <summary>Climbs until the road stands at least <paramref name="above"/> metres over the ground.</summary>
    void ClimbTo(float above)
    {
        while (Height < GroundHeight + above) Climb();
    }

    /// <summary>A long jump over open ground with no pool below: the landing lies well under the take-off.</summary>
    void CanyonJump(bool biggest)
    {
        float extra = biggest ? 6f : R(3f, 5f);
        ClimbTo(24f + extra);
        int gap = JumpOver(gapShare: biggest ? 0.93f : R(0.82f, 0.9f), boost: biggest || !early, extraDrop: extra, ringAtApex: false, minAngle: 14f);
        segments[gap] = segments[gap] with { Pool = null };
    }

    /// <summary>A jump whose flight passes through a ring hung over the gap.</summary>
    void RingOfFire() => JumpOver(gapShare: early ? R(0.6f, 0.75f) : R(0.7f, 0.88f), boost: !early, extraDrop: 0f, ringAtApex: true);

    /// <summary>A run along a high deck and a jump down onto a road far below.</summary>
    void BuildingDrop(bool biggest)
    {
        float drop = biggest ? 14f : Round(R(8f, 12f));
        ClimbTo(drop + 14f);
        float runUp = R(50f, 65f);
        Straight(runUp, F("Arrow", R(6f, 14f), -Half + 0.5f), F("Arrow", R(6f, 14f), Half - 0.5f),
            new FeatureData { Kind = "NitrousBoost", At = Round(R(18f, runUp - 15f)), BoostValue = 600000 });
        const float angle = 10f, rampLength = 10f;
        Ramp(angle, rampLength);
        drop += rampLength * MathF.Tan(angle * MathF.PI / 180f);
        drop = Round(drop);
        float max = LevelDesignRules.MaxGap(early, angle, drop, Jump.Gravity);
        float gap = Round(MathF.Max(8f, max * R(0.6f, 0.8f)));
        Add(new SegmentData { Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop, Features = new[] { F("ring", gap / 2f, 0, 0) } }, gap);
        Height -= drop;
        float landing = MathF.Max(45f, Jump.Range(LevelDesignRules.FastestTakeoff, angle, drop) - gap + 20f);
        Straight(landing, F("Barrel", Round(R(landing * 0.5f, landing - 8f)), NextSide() * (Half - 1f)));
    }

    /// <summary>Down a slope, along a run-out and up a steep kicker.</summary>
    void SkiJump()
    {
        const float descent = -8f;
        float slope = Round(R(22f, 30f));
        ClimbTo(20f + slope * MathF.Tan(-descent * MathF.PI / 180f));
        Ramp(descent, slope);
        float runOut = R(42f, 55f);
        var features = new List<FeatureData> { F("ring", R(10f, 20f), 0, 1.5f) };
        if (!early) features.Add(new FeatureData { Kind = "NitrousBoost", At = Round(R(15f, runOut - 12f)), BoostValue = 600000 });
        Straight(runOut, features.ToArray());
        float angle = Round(R(16f, 22f), 1f), rampLength = Round(R(10f, 14f));
        Ramp(angle, rampLength);
        float drop = Round(MathF.Max(0.5f, rampLength * MathF.Tan(angle * MathF.PI / 180f) + R(0f, 2f)));
        float max = LevelDesignRules.MaxGap(early, angle, drop, Jump.Gravity);
        float gap = Round(MathF.Max(8f, max * R(0.6f, 0.85f)));
        Add(new SegmentData { Kind = SegmentKind.Gap, Width = width, Length = gap, Drop = drop, Features = new[] { F("ring", gap / 2f, 0, 0.5f) } }, gap);
        Height -= drop;
        float landing = MathF.Max(40f, Jump.Range(LevelDesignRules.FastestTakeoff, angle, drop) - gap + 15f);
        Straight(landing, F("Cone", Round(R(landing * 0.5f, landing - 6f)), NextSide() * (Half - 0.5f)));
    }

    /// <summary>A steeply banked sweep the car rides like a wall.</summary>
    void WallRide(bool biggest)
    {
        Straight(R(30f, 45f), F("Arrow", R(8f, 20f), NextSide() * (Half - 0.5f)));
        float radius = Round(R(MathF.Max(38f, minTurnRadius + 12f), 58f), 1f);
        float angle = TurnAngle(biggest ? 150f : 110f, biggest ? 170f : 150f);
        float arc = radius * MathF.Abs(angle) * MathF.PI / 180f;
        float bank = biggest ? 40f : Round(R(30f, 36f), 1f);
        Add(new SegmentData { Kind = SegmentKind.Bank, Width = width, Angle = angle, Radius = radius, Bank = bank,
            Features = new[] { F("ring", arc * R(0.3f, 0.7f), 0, 1.5f) } }, arc);
        Straight(R(30f, 45f));
    }

    /// <summary>Loops one after another, a boost pad between them to win back the speed each one costs.</summary>
    void LoopChain(int loops)
    {
        LoopRunUp();
        float radius = Round(R(8f, 10f + 3f * D));
        for (int k = 0; k < loops; k++)
        {
            if (k > 0)
            {
                float between = R(35f, 45f);
                Straight(between, new FeatureData { Kind = "NitrousBoost", At = Round(R(6f, between - 20f)), BoostValue = 600000 });
            }
            OneLoop(MathF.Min(LevelDesignRules.MaxLoopRadius, radius + k));
        }
        Straight(R(40f, 50f), F("ring", R(15f, 30f), 0, 1.5f));
    }

    /// <summary>A banked turn into a loop that twists the road one width aside, and a bank the other way out.</summary>
    void Corkscrew()
    {
        float radius = Round(R(MathF.Max(35f, minTurnRadius + 10f), 55f), 1f);
        float a = TurnAngle(50f, 80f);
        Add(new SegmentData { Kind = SegmentKind.Bank, Width = width, Angle = a, Radius = radius, Bank = Round(R(22f, 28f), 1f) },
            radius * MathF.Abs(a) * MathF.PI / 180f);
        LoopRunUp();
        OneLoop(Round(R(9f, 12f)));
        Straight(R(30f, 40f));
        float b = TurnAngle(50f, 80f);
        Add(new SegmentData { Kind = SegmentKind.Bank, Width = width, Angle = b, Radius = radius, Bank = Round(R(22f, 28f), 1f),
            Features = new[] { F("ring", radius * MathF.Abs(b) * MathF.PI / 360f, 0, 1.5f) } }, radius * MathF.Abs(b) * MathF.PI / 180f);
        Straight(R(25f, 40f));
    }

    /// <summary>Stretches where gravity turns upwards under a gantry: the car floats off the road and settles again.</summary>
    void GravityFlip(int flips)
    {
        for (int k = 0; k < flips; k++)
        {
            float zone = Round(R(30f, 40f)), at = Round(R(25f, 35f)), after = R(45f, 60f);
            Straight(at + zone + after, new FeatureData { Kind = "Gravitytest", At = at, Length = zone, Check = true },
                F("Arrow", at - R(3f, 8f), -Half + 0.5f), F("Arrow", at - R(3f, 8f), Half - 0.5f),
                F("ring", at + zone * R(0.35f, 0.65f), 0, 3f), F("Cone", at + zone + R(25f, after - 6f), NextSide() * (Half - 0.5f)));
        }
    }
}
