using Stuntfield.Career;
using Stuntfield.Tracks;
using Stuntfield.Worlds;

namespace Stuntfield.LevelGen;

/// <summary>Course recipes per set: stunt modules strung together with difficulty rising through the set,
/// retried with the next seed until the course passes the validator and the design rules.</summary>
public static class Courses
{
    static readonly string[] ClassicNames =
    {
        "First Flight", "Harbour Hop", "Cone Alley", "Ring Runner", "Pier Duel", "Hammer Time", "Splash Point",
        "Loop de Loop", "Brick Yard", "Dockside Derby", "Twin Towers", "Spin Cycle", "Sky Bridge", "Barrel Roll",
        "Breakwater Brawl", "Sliding Doors", "High Tide", "Wrecking Ball", "Lighthouse Leap", "Gull Cup",
        "Crane Yard", "Tidal Loop", "Pole Position", "Storm Drain", "Cape Showdown", "Breaker Reef", "Iron Pier",
        "Full Circle", "Rogue Wave", "Harbour Grand Prix", "Last Lighthouse",
    };
    static readonly string[] RushNames =
    {
        "Green Light", "Boost Lane", "Express Way", "Short Fuse", "Overdrive", "Red Line", "Nitro Canyon",
        "Deadline", "Photo Finish", "Zero Hour",
    };
    static readonly string[] DriftNames =
    {
        "Lazy Curves", "Sideways", "Figure of Eight", "Smoke Screen", "Hairpin Hill", "Serpentine", "Tyre Wall",
        "Banked Dream", "Spiral Coast", "Drift King",
    };
    static readonly string[] GravityNames =
    {
        "Moon Walk", "Feather Fall", "Zero G", "Float Zone", "Orbit", "Antigrav Alley", "Space Jump",
        "Upside Up", "Star Bridge", "Event Horizon",
    };

    public const int MaxAttempts = 400;

    /// <param name="others">The obstacle sequences of the other levels: a course may share none of its sequences with
    /// two of them, so no run of obstacles at the same spacing turns up in more than two levels.</param>
    public static (LevelData Level, TrackLayout Layout, int Attempts, List<string> Problems) Make(CareerSet set, int number,
        IReadOnlyList<IReadOnlySet<string>> others)
    {
        List<string> problems = new();
        LevelData? level = null;
        TrackLayout? layout = null;
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            level = Compose(set, number, attempt);
            var result = LevelCatalogue.Parse(LevelWriter.ToJson(level), $"{set.Folder}/{number:00}.json", set, number);
            if (!result.Ok) { problems = result.Messages.ToList(); continue; }
            layout = result.Layout!;
            problems = LevelDesignRules.Check(level, layout);
            problems.AddRange(Character(set, level, layout));
            foreach (var run in CourseCensus.ObstacleSequences(layout))
                if (others.Count(o => o.Contains(run)) >= 2) problems.Add($"obstacles \"{run}\" already in two levels");
            if (problems.Count > 0) continue;
            level = WithTime(set, level, layout);
            return (level, TrackLayout.Build(level), attempt, problems);
        }
        return (level!, layout ?? TrackLayout.Build(level!), MaxAttempts, problems);
    }

    /// <summary>What makes a set's levels its own beyond the general rules.</summary>
    static IEnumerable<string> Character(CareerSet set, LevelData level, TrackLayout layout)
    {
        if (set.Mode == "Drift")
        {
            int bends = level.Segments.Count(s => s.Kind is SegmentKind.Turn or SegmentKind.Bank);
            float share = layout.Spans.Where(s => s.Kind is SegmentKind.Turn or SegmentKind.Bank).Sum(s => s.EndDistance - s.StartDistance) / layout.TotalLength;
            if (bends < 8 || share < 0.35f || !level.Segments.Any(s => s.Kind == SegmentKind.Bank)) yield return $"only {bends} bends ({share:P0})";
        }
        if (set.Mode == "Gravity" && layout.GravitySections.Count < 2) yield return "fewer than two gravity sections";
    }

    static float Difficulty(CareerSet set, int number) => set.Count == 1 ? 0f : (number - 1f) / (set.Count - 1f);

    /// <summary>Rush levels get a limit a little over the reference drive, tighter late in the set; the others a
    /// generous one that only bounds test drives.</summary>
    static LevelData WithTime(CareerSet set, LevelData level, TrackLayout layout)
    {
        float reference = layout.ReferenceTime();
        if (set.Mode == "Rush")
        {
            // The reference drive leaves out the start from the platform and the speed a loop costs; the factor
            // leaves room for both.
            // Generous on the first levels, which a new driver must finish, and tightening through the set.
            float factor = 1.8f - 0.4f * Difficulty(set, level.Number);
            return level with { TimeLimit = MathF.Floor(reference * factor) };
        }
        return level with { TimeLimit = MathF.Min(900f, MathF.Ceiling((reference * 3f + 60f) / 10f) * 10f) };
    }

    /// <summary>The set pieces each set draws on, in the order its levels take them; the first is also the
    /// finale's, built at its biggest.</summary>
    static string[] SetPiecePool(string mode) => mode switch
    {
        "Classic" => new[] { SetPieceKinds.LoopChain, SetPieceKinds.RingOfFire, SetPieceKinds.CanyonJump, SetPieceKinds.SkiJump,
            SetPieceKinds.WallRide, SetPieceKinds.BuildingDrop, SetPieceKinds.Corkscrew },
        "Rush" => new[] { SetPieceKinds.BuildingDrop, SetPieceKinds.RingOfFire, SetPieceKinds.SkiJump, SetPieceKinds.LoopChain,
            SetPieceKinds.CanyonJump, SetPieceKinds.Corkscrew },
        "Drift" => new[] { SetPieceKinds.WallRide, SetPieceKinds.SkiJump, SetPieceKinds.RingOfFire, SetPieceKinds.Corkscrew, SetPieceKinds.CanyonJump },
        _ => new[] { SetPieceKinds.GravityFlip, SetPieceKinds.RingOfFire, SetPieceKinds.CanyonJump, SetPieceKinds.WallRide, SetPieceKinds.LoopChain },
    };

    /// <summary>The set piece of a level that is not its set's finale: neighbouring levels never share one, and the
    /// first three levels, which a new driver must finish, take the gentle ones in turn.</summary>
    static string SetPieceOf(CareerSet set, int number)
    {
        if (number <= 3)
        {
            string[] gentle = set.Mode switch
            {
                "Drift" => new[] { SetPieceKinds.WallRide, SetPieceKinds.SkiJump, SetPieceKinds.RingOfFire },
                "Gravity" => new[] { SetPieceKinds.GravityFlip, SetPieceKinds.RingOfFire, SetPieceKinds.GravityFlip },
                _ => new[] { SetPieceKinds.RingOfFire, SetPieceKinds.SkiJump, SetPieceKinds.WallRide },
            };
            return gentle[number - 1];
        }
        var pool = SetPiecePool(set.Mode);
        return pool[(number - 1) % pool.Length];
    }

    static readonly Dictionary<string, string> SetPieceTitles = new()
    {
        [SetPieceKinds.CanyonJump] = "Canyon Jump", [SetPieceKinds.Corkscrew] = "Corkscrew", [SetPieceKinds.RingOfFire] = "Ring of Fire",
        [SetPieceKinds.BuildingDrop] = "Drop", [SetPieceKinds.SkiJump] = "Ski-Jump", [SetPieceKinds.WallRide] = "Wall Ride",
        [SetPieceKinds.LoopChain] = "Loop Chain", [SetPieceKinds.GravityFlip] = "Gravity Flip",
    };

    static LevelData Compose(CareerSet set, int number, int attempt)
    {
        float d = Difficulty(set, number);
        bool finale = number == set.Count;
        var rng = new Random((set.Folder[0] * 7919 + set.Folder.Length * 31 + number * 104729 + attempt * 1299709) & 0x7fffffff);
        bool drift = set.Mode == "Drift";
        float width = MathF.Round((drift ? 16f - 2f * d : 16f - 4f * d) * 2f) / 2f;
        // A fall into the sea puts the car back on the road, a fall into the void ends the level: the first levels
        // of a set, where a new driver learns, lie over the sea.
        bool water = set.Mode != "Gravity" && (number % 4 != 3 || number <= 3);
        float startY = 20f;
        var c = new CourseWriter(rng, width, d, startY, groundHeight: water ? 0f : -20f, early: number <= (set.Count + 2) / 3,
            minTurnRadius: drift ? LevelDesignRules.MinDriftTurnRadius : LevelDesignRules.MinTurnRadius, novice: number <= 3)
        {
            // Drift levels are about the bends: their traps stay further off the line.
            TrapCreep = drift ? 0.5f : 1f,
        };

        float target = set.Mode switch
        {
            "Classic" => 800f + 1700f * d,
            "Rush" => 940f + 1060f * d,
            "Drift" => 1000f + 1300f * d,
            _ => 900f + 1200f * d,
        };
        if (finale) target *= 1.25f;
        bool race = set.Mode == "Classic" && number % 5 == 0;
        int offset = set.Mode.Length + set.Folder[0];
        string[] names = set.Mode switch { "Classic" => ClassicNames, "Rush" => RushNames, "Drift" => DriftNames, _ => GravityNames };
        string name = names[number - 1];
        var pool = SetPiecePool(set.Mode);
        string piece = finale ? pool[0] : SetPieceOf(set, number);
        if (set.Mode == "Classic" && number == 1)
        {
            // The career's first level keeps the opening and the timing its keyboard run is written for.
            c.FirstOpening();
            c.SideTraps();
            c.ShallowWater();
            c.Checkpoint(20f);
            // The jump comes last: a car can land a few degrees off its heading, and with no steering that takes it
            // sideways, so only a short clear run to the finish follows the landing.
            c.Named(SetPieceKinds.RingOfFire, $"{name} {SetPieceTitles[SetPieceKinds.RingOfFire]}", c.StarterJump);
        }
        else
        {
            c.Opening(shape: number * 3 + offset, booth: set.Mode == "Classic" && !race && number % 3 == 1);
            int module = 0;
            bool placed = false, second = !finale;
            while (c.Length < target || !placed)
            {
                if (module % 4 == 3) c.Checkpoint();
                if (!second && c.Length > 0.3f * target)
                {
                    var other = SetPieceOf(set, number);
                    c.SetPiece(other == piece ? pool[1] : other, $"{name} {SetPieceTitles[other == piece ? pool[1] : other]}", biggest: false);
                    second = true;
                }
                else if (!placed && c.Length > (finale ? 0.6f : 0.35f + 0.2f * (float)rng.NextDouble()) * target)
                {
                    c.SetPiece(piece, (finale ? $"{name} Grand " : $"{name} ") + SetPieceTitles[piece], biggest: finale);
                    placed = true;
                }
                else Pick(set.Mode, c, rng, module)();
                module++;
            }
        }
        c.Closing(plain: set.Mode == "Classic" && number == 1);

        // The sky follows the set's world, one of its skies per level and the finale's own for the last.
        var theme = SetWorld.ThemeFor(set.Mode, number);
        return new LevelData
        {
            Name = name, Mode = set.Mode, Number = number, TimeLimit = 600f, IsTimeMode = set.Mode == "Rush",
            Race = race, Opponents = race ? (number >= 20 ? 3 : 2) : 0,
            Environment = new EnvironmentData
            {
                Theme = theme.Item1, SkyTop = theme.Item2, SkyHorizon = theme.Item3,
                Ground = water ? "water" : "void", GroundHeight = c.GroundHeight,
            },
            Start = new StartPlatformData { Position = new Vec3(0f, startY, 0f), Heading = 0f },
            Segments = c.Segments,
            Finish = new FinishData { Runout = 40f },
            SetPieces = c.SetPieces,
            Finale = finale ? true : null,
        };
    }

    static Action Pick(string mode, CourseWriter c, Random rng, int module)
    {
        // Keep the road between the ground and a sensible height: climb when low, drop when high.
        if (c.Height < c.GroundHeight + 10f) return () => c.Climb();
        double roll = rng.NextDouble();
        // A new driver's first bend comes after a stretch to find the car's speed on.
        if (c.Novice && module == 0) return roll < 0.5 ? c.JumpModule : c.SlalomStraight;
        // Traps come more often as the set goes on; the first levels keep water, walls and loops off a new driver's road.
        double traps = 0.8 + 3.5 * c.D, hard = c.Novice ? 0 : 1;
        return mode switch
        {
            "Classic" => Weighted(roll, (3, c.JumpModule), (c.D > 0.15f ? 2 : 0, c.LoopModule), (2, c.TurnModule), (1.5, c.BankModule),
                (traps, c.TrapStraight), (1.5, c.BreakableStraight), (0.7, c.TunnelModule), (1 * hard, c.WaterModule), (0.6, c.SlalomStraight)),
            "Rush" => Weighted(roll, (3, c.JumpModule), (1 * hard, c.LoopModule), (2, c.TurnModule), (2, c.BankModule), (2, c.BoostStraight),
                (traps * 0.6, c.TrapStraight), (0.7, c.TunnelModule), (0.7 * hard, c.WaterModule), (0.7, c.BreakableStraight)),
            "Drift" => Weighted(roll, (4, c.TurnModule), (3, c.BankModule), (2, c.SBend), (1.5, c.SlalomStraight),
                (module == 2 ? 50 : 0.6, c.JumpModule), (0.8 * hard, c.BreakableStraight), (0.6 * hard, c.WaterModule), (traps * 0.3 * hard, c.TrapStraight)),
            _ => Weighted(roll, (3, c.LowGravityGap), (2, c.FloatStraight), (1.5, c.LowGripStraight), (1.5, c.JumpModule),
                (1.5, c.TurnModule), (1, c.BankModule), (traps * 0.7, c.TrapStraight), (0.7, c.BreakableStraight), (c.D > 0.3f ? 0.8 : 0, c.LoopModule)),
        };
    }

    static Action Weighted(double roll, params (double Weight, Action Module)[] options)
    {
        double total = options.Sum(o => o.Weight), x = roll * total;
        foreach (var (w, m) in options)
        {
            if (x < w) return m;
            x -= w;
        }
        return options[^1].Module;
    }
}
