/*
 * Turns level text into a LevelData, or into null plus a list of faults. Read parses the JSON and
 * wraps the root in a Fields; each reader method then takes its values through the getters of its
 * own Fields, which add a fault and give null when a value is unfit. All the Fields of one run
 * share the caller's error list, and each carries its own path so a fault names its exact place. A
 * reader must ask for its fields first, call RejectUnknown next and only then test for nulls, or
 * faults go unreported or known fields are refused. Only shape and type are checked here, not
 * ranges.
 */
using System.Text.Json;

namespace Stuntfield.Tracks;

/// <summary>A fault in a level file: the field path (e.g. "segments[4].radius") and why.</summary>
public sealed record LevelError(string Field, string Reason)
{
    /// <summary>
    /// An empty Field marks a fault of the whole text, such as broken JSON, and prints without a
    /// leading colon.
    /// </summary>
    public override string ToString() => Field.Length == 0 ? Reason : $"{Field}: {Reason}";
}

/// <summary>Reads a level file into <see cref="LevelData"/> field by field, collecting every fault instead of
/// stopping at the first. No type is chosen from the file's contents beyond the fixed records.</summary>
public static class LevelReader
{
    /// <summary>
    /// Nesting past MaxDepth makes the parser throw, so it is reported as invalid JSON. The deepest
    /// value read here, a feature, lies five levels down: root, segments, segment, features,
    /// feature.
    /// </summary>
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>
    /// Returns null exactly when it has added at least one error; faults already in the list stay
    /// there and do not affect the result.
    /// </summary>
    public static LevelData? Read(string json, List<LevelError> errors)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1 to match what an editor shows.
            errors.Add(new LevelError("", $"not valid JSON (line {e.LineNumber + 1}): {FirstSentence(e.Message)}"));
            return null;
        }
        // Elements are unusable once the document is disposed, so everything must be read inside
        // this block. The records hold only strings, numbers and lists built from them, so the
        // level outlives it.
        using (doc)
        {
            var root = Fields.Of(doc.RootElement, "", errors);
            if (root is null) return null;
            // Comparing counts catches faults that still leave a level built, such as an unknown
            // field or an optional one of the wrong type.
            int before = errors.Count;
            var level = ReadLevel(root);
            return errors.Count == before ? level : null;
        }
    }

    static LevelData? ReadLevel(Fields f)
    {
        // Nothing returns early between here and RejectUnknown, so one run reports the faults of
        // all sections together.
        string? name = f.String("name");
        string? mode = f.String("mode");
        int? number = f.Int("number");
        float? timeLimit = f.Number("timeLimit");
        bool? timed = f.Bool("isTimeMode");
        bool? race = f.Bool("race");
        int? opponents = f.Int("opponents");
        var env = f.Object("environment") is { } e ? ReadEnvironment(e) : null;
        var start = f.Object("start") is { } s ? ReadStart(s) : null;
        // ToList runs ReadSegment once per entry, now. Left lazy, the query would run again on
        // each later pass and record the same faults twice.
        var segments = f.Array("segments", max: LevelLimits.MaxSegments)?.Select(x => ReadSegment(x)).ToList();
        var finish = f.Object("finish") is { } fin ? ReadFinish(fin) : null;
        var pieces = f.Array("setPieces", required: false, max: LevelLimits.MaxSegments)?.Select(x => ReadSetPiece(x)).ToList();
        bool? finale = f.Bool("finale", required: false);
        // Older files have no medal times; the level plays without medals.
        var medals = f.Object("medals", required: false) is { } m ? ReadMedals(m) : null;
        f.RejectUnknown();
        // Pieces may be null because the list is optional. A malformed finale or medals is not
        // tested here: it leaves null as if absent, but its recorded error makes Read refuse the
        // level.
        if (name is null || mode is null || number is null || timeLimit is null || timed is null || race is null
            || opponents is null || env is null || start is null || segments is null || finish is null
            || segments.Any(x => x is null) || pieces is not null && pieces.Any(x => x is null)) return null;
        return new LevelData
        {
            Name = name, Mode = mode, Number = number.Value, TimeLimit = timeLimit.Value, IsTimeMode = timed.Value,
            Race = race.Value, Opponents = opponents.Value, Environment = env, Start = start,
            Segments = segments!, Finish = finish, SetPieces = pieces is null ? Array.Empty<SetPieceData>() : pieces!, Finale = finale, Medals = medals,
        };
    }

    static SetPieceData? ReadSetPiece(Fields f)
    {
        var kind = f.String("kind");
        var name = f.String("name");
        var segment = f.Int("segment");
        var count = f.Int("segments");
        f.RejectUnknown();
        if (kind is null || name is null || segment is null || count is null) return null;
        return new SetPieceData { Kind = kind, Name = name, Segment = segment.Value, Segments = count.Value };
    }

    static MedalTimes? ReadMedals(Fields f)
    {
        var autopilot = f.Number("autopilot");
        var gold = f.Number("gold");
        var silver = f.Number("silver");
        var bronze = f.Number("bronze");
        f.RejectUnknown();
        if (autopilot is null || gold is null || silver is null || bronze is null) return null;
        return new MedalTimes { Autopilot = autopilot.Value, Gold = gold.Value, Silver = silver.Value, Bronze = bronze.Value };
    }

    static EnvironmentData? ReadEnvironment(Fields f)
    {
        var theme = f.String("theme");
        var top = f.String("skyTop");
        var horizon = f.String("skyHorizon");
        var ground = f.String("ground");
        var height = f.Number("groundHeight");
        f.RejectUnknown();
        if (theme is null || top is null || horizon is null || ground is null || height is null) return null;
        return new EnvironmentData { Theme = theme, SkyTop = top, SkyHorizon = horizon, Ground = ground, GroundHeight = height.Value };
    }

    static StartPlatformData? ReadStart(Fields f)
    {
        Vec3? position = f.Object("position") is { } p ? ReadVec3(p) : null;
        var heading = f.Number("heading");
        var length = f.Number("length", required: false);
        var width = f.Number("width", required: false);
        f.RejectUnknown();
        if (position is null || heading is null) return null;
        // Start from the record's own default size and override only what the file gives: a length
        // of 40 without a width yields 40 by 24.
        var start = new StartPlatformData { Position = position.Value, Heading = heading.Value };
        if (length is { } l) start = start with { Length = l };
        if (width is { } w) start = start with { Width = w };
        return start;
    }

    static Vec3? ReadVec3(Fields f)
    {
        var x = f.Number("x");
        var y = f.Number("y");
        var z = f.Number("z");
        f.RejectUnknown();
        return x is null || y is null || z is null ? null : new Vec3(x.Value, y.Value, z.Value);
    }

    static FinishData? ReadFinish(Fields f)
    {
        var runout = f.Number("runout", required: false);
        f.RejectUnknown();
        return runout is { } r ? new FinishData { Runout = r } : new FinishData();
    }

    static SegmentData? ReadSegment(Fields f)
    {
        var kindText = f.String("kind");
        SegmentKind kind = default;
        // An unknown kind does not stop the reading; the remaining fields are still checked before
        // the segment is dropped below.
        bool kindOk = kindText is not null && SegmentFields.TryParse(kindText, out kind);
        // A missing or non-text kind was already reported by String, so only unrecognised text is
        // reported here.
        if (kindText is not null && !kindOk)
            f.Error("kind", $"unknown segment kind \"{kindText}\" (straight, ramp, gap, loop, turn, bank, tunnel, water)");
        var width = f.Number("width");
        // All optional numbers are read whatever the kind, so a radius on a straight raises no
        // fault here. A width of 0 for a missing one never gets out, as the null test below drops
        // the segment.
        var seg = new SegmentData
        {
            Kind = kind, Width = width ?? 0f,
            Length = f.Number("length", false), Angle = f.Number("angle", false), Drop = f.Number("drop", false),
            Radius = f.Number("radius", false), Bank = f.Number("bank", false), Depth = f.Number("depth", false),
            Side = f.Int("side", false), Pool = f.Bool("pool", false),
        };
        var features = f.Array("features", required: false, max: LevelLimits.MaxFeaturesPerSegment)?.Select(x => ReadFeature(x)).ToList();
        f.RejectUnknown();
        if (!kindOk || width is null || features is not null && features.Any(x => x is null)) return null;
        return features is null ? seg : seg with { Features = features! };
    }

    static FeatureData? ReadFeature(Fields f)
    {
        var kind = f.String("kind");
        var at = f.Number("at");
        // As with segments, parameters are accepted for any kind, and the empty kind or zero
        // distance used when one is missing is discarded by the final null test.
        var feature = new FeatureData
        {
            Kind = kind ?? "", At = at ?? 0f,
            Offset = f.Number("offset", false) ?? 0f, Height = f.Number("height", false) ?? 0f, Yaw = f.Number("yaw", false) ?? 0f,
            Length = f.Number("length", false), Check = f.Bool("check", false), Speed = f.Number("speed", false),
            LaunchSpeed = f.Number("launchSpeed", false), CompressSpeed = f.Number("compressSpeed", false),
            Frequency = f.Number("frequency", false), Minlimit = f.Number("minlimit", false), Maxlimit = f.Number("maxlimit", false),
            RightSpeed = f.Number("rightSpeed", false), UpSpeed = f.Number("upSpeed", false), Thrust = f.Number("thrust", false),
            BoostValue = f.Number("boostValue", false), DestoryDistance = f.Number("destoryDistance", false),
            Count = f.Int("count", false), Spacing = f.Number("spacing", false),
        };
        f.RejectUnknown();
        return kind is null || at is null ? null : feature;
    }

    static string FirstSentence(string message)
    {
        // Cuts after the first full stop followed by a space, so "Bad value. Path: $" becomes "Bad
        // value." and a dot inside a number does not end the text.
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? message : message[..(i + 1)];
    }

    /// <summary>One JSON object at a path; remembers which fields were read so the rest can be refused.</summary>
    sealed class Fields
    {
        readonly JsonElement element;
        readonly string path;
        readonly List<LevelError> errors;
        /// <summary>
        /// Names are matched by exact case: "Name" in a file is an unknown field and leaves "name"
        /// missing.
        /// </summary>
        readonly HashSet<string> read = new(StringComparer.Ordinal);

        Fields(JsonElement element, string path, List<LevelError> errors) { this.element = element; this.path = path; this.errors = errors; }

        public static Fields? Of(JsonElement e, string path, List<LevelError> errors)
        {
            if (e.ValueKind == JsonValueKind.Object) return new Fields(e, path, errors);
            errors.Add(new LevelError(path, "expected an object"));
            return null;
        }

        /// <summary>
        /// The root has an empty path, giving "name"; below it names are joined, as "segments[4]"
        /// and "radius" give "segments[4].radius".
        /// </summary>
        string Path(string name) => path.Length == 0 ? name : $"{path}.{name}";

        public void Error(string name, string reason) => errors.Add(new LevelError(Path(name), reason));

        /// <summary>
        /// The name is noted before the lookup, so any field asked for counts as known. A JSON null
        /// is treated as absent: a fault if required, silent if not.
        /// </summary>
        bool TryGet(string name, bool required, out JsonElement value)
        {
            read.Add(name);
            if (element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
            if (required) Error(name, "missing");
            return false;
        }

        public string? String(string name, bool required = true)
        {
            if (!TryGet(name, required, out var v)) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Error(name, "expected a text");
            return null;
        }

        public float? Number(string name, bool required = true)
        {
            if (!TryGet(name, required, out var v)) return null;
            // A number too large for a float, such as 1e39, can come back as infinity, so it is
            // refused here before it reaches any geometry.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float x) && float.IsFinite(x)) return x;
            Error(name, "expected a number");
            return null;
        }

        public int? Int(string name, bool required = true)
        {
            if (!TryGet(name, required, out var v)) return null;
            // Fails for fractions such as 2.5 and for values beyond int, such as 3000000000;
            // nothing is rounded.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x)) return x;
            Error(name, "expected a whole number");
            return null;
        }

        public bool? Bool(string name, bool required = true)
        {
            if (!TryGet(name, required, out var v)) return null;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Error(name, "expected true or false");
            return null;
        }

        public Fields? Object(string name, bool required = true) =>
            TryGet(name, required, out var v) ? Of(v, Path(name), errors) : null;

        /// <param name="max">The most entries the list may hold; a longer one is refused before any is read.</param>
        public List<Fields>? Array(string name, bool required = true, int max = int.MaxValue)
        {
            if (!TryGet(name, required, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Array) { Error(name, "expected a list"); return null; }
            // Checking the length first bounds both the work and the number of faults an oversized
            // list can cause.
            if (v.GetArrayLength() is var n && n > max) { Error(name, $"holds {n} entries; a level may have at most {max}"); return null; }
            var items = new List<Fields>();
            int i = 0;
            bool ok = true;
            foreach (var item in v.EnumerateArray())
            {
                // The index advances for bad entries too, so paths match positions in the file.
                var f = Of(item, $"{Path(name)}[{i++}]", errors);
                if (f is null) ok = false; else items.Add(f);
            }
            // One entry that is not an object makes the whole list null, so the caller reads none
            // of the others; each such entry has still been reported.
            return ok ? items : null;
        }

        /// <summary>
        /// Must follow all getter calls, since it refuses whatever they have not asked for. A
        /// repeated name is a fault even when known, because a lookup would quietly take just one
        /// of its values.
        /// </summary>
        public void RejectUnknown()
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in element.EnumerateObject())
            {
                if (!seen.Add(p.Name)) Error(p.Name, "given twice");
                else if (!read.Contains(p.Name)) Error(p.Name, "unknown field");
            }
        }
    }
}
