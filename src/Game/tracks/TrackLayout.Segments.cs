/*
 * Turns the segments of a level into a chain of centre-line samples in world space, with speed
 * hints and feature poses on top. The constructor adds the first sample at the platform edge, then
 * calls AddSegment once per segment with a cursor that carries position and yaw from one to the
 * next. Emit appends to the shared sample list and measures distance from its last entry, so
 * segments must be laid in order. LimitJumpSpeeds needs all spans, because it looks at the road
 * after each gap. PlaceFeatures runs last, reading the finished samples and marking those inside
 * gravity sections.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public sealed partial class TrackLayout
{
    /// <summary>Where the next segment starts: a point and a heading on level road.</summary>
    struct Cursor
    {
        public Vector3 Position;
        /// <summary>
        /// In degrees, unlike the radians used for pitch in the loop code. Only turns and banks
        /// change it.
        /// </summary>
        public float Yaw;
        public Cursor(Vector3 position, float yaw) { Position = position; Yaw = yaw; }
        public readonly Vector3 Forward => Heading(Yaw);
        public readonly Vector3 Right => RightOf(Yaw);
        public readonly TrackSample Sample(float width, float bank, int segment, TrackFlags flags, float distance) =>
            new(Position, Forward, Vector3.UnitY, Right, width, bank, distance, segment, flags);
    }

    /// <summary>
    /// Yaw 0 faces +Z and yaw 90 faces +X, so a growing yaw turns right.
    /// </summary>
    static Vector3 Heading(float yawDegrees)
    {
        float y = yawDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(y), 0f, MathF.Cos(y));
    }

    static Vector3 RightOf(float yawDegrees)
    {
        float y = yawDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(y), 0f, -MathF.Sin(y));
    }

    /// <summary>
    /// Requires a sample already in the list. The forward vector may have any length, but it must
    /// not be parallel to up, or the cross product has no direction.
    /// </summary>
    void Emit(Vector3 position, Vector3 forward, Vector3 up, float width, float bank, int segment, TrackFlags flags)
    {
        forward = Vector3.Normalize(forward);
        // Right is rebuilt from up and forward, then up from forward and right, so the three stay
        // perpendicular even when the caller's up is only roughly square to the road.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var last = samples[^1];
        // Distance adds up the straight chords between samples, so on curves it comes out slightly
        // below the true arc length.
        float distance = last.Distance + Vector3.Distance(last.Position, position);
        samples.Add(new TrackSample(position, forward, up, right, width, bank, distance, segment, flags));
    }

    /// <summary>
    /// Rounds up so samples lie no more than about a metre apart: 10.3 m gives 11 steps. The small
    /// subtraction keeps a rounding error such as 10.00005 from adding a step, and a zero length
    /// still gives one sample.
    /// </summary>
    static int Steps(float length) => Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing - 1e-4f));

    /// <summary>
    /// Emits the samples of one segment and moves the cursor to its end. The sample at the start is
    /// not emitted again, as the previous segment already left it there; hence k runs from 1 to n.
    /// pitchBefore is the angle in degrees of a ramp directly before, otherwise 0.
    /// </summary>
    void AddSegment(ref Cursor c, SegmentData seg, int index, float pitchBefore, float g, out float minSpeed, out float maxSpeed)
    {
        // These defaults mean no speed is needed and only the general limit applies; gaps and
        // loops raise the minimum, turns and banks lower the maximum.
        minSpeed = 0f;
        maxSpeed = TopSpeed;
        float w = seg.Width;
        var f = c.Forward;
        var r = c.Right;
        var p = c.Position;
        switch (seg.Kind)
        {
            case SegmentKind.Straight or SegmentKind.Tunnel or SegmentKind.Water:
            {
                float length = seg.Length ?? 0f;
                var flags = seg.Kind == SegmentKind.Tunnel ? TrackFlags.Tunnel : seg.Kind == SegmentKind.Water ? TrackFlags.OverWater : TrackFlags.None;
                int n = Steps(length);
                for (int k = 1; k <= n; k++) Emit(p + f * (length * k / n), f, Vector3.UnitY, w, 0f, index, flags);
                c.Position = p + f * length;
                break;
            }
            case SegmentKind.Ramp:
            {
                float length = seg.Length ?? 0f;
                float slope = MathF.Tan((seg.Angle ?? 0f) * Mathf.Deg2Rad);
                // Left unnormalised on purpose: its horizontal part is 1, so multiplying by the
                // segment's length, which is measured along the ground, also gives the rise. A 10
                // m ramp at 45 degrees climbs 10 m and has 14.1 m of road, hence 15 steps.
                var forward = f + Vector3.UnitY * slope;
                var up = Vector3.Cross(Vector3.Normalize(forward), r);
                int n = Steps(length * MathF.Sqrt(1f + slope * slope));
                for (int k = 1; k <= n; k++) Emit(p + forward * (length * k / n), forward, up, w, 0f, index, TrackFlags.None);
                c.Position = p + forward * length;
                break;
            }
            case SegmentKind.Gap:
            {
                float length = seg.Length ?? 0f, drop = seg.Drop ?? 0f;
                float v = Jump.SpeedToClear(length, pitchBefore, drop, g);
                var flags = TrackFlags.Airborne | (seg.Pool == true ? TrackFlags.OverWater : TrackFlags.None);
                // The arc is longer than its ground length, so the steeper of its two ends sets
                // the step count and keeps samples close even where the path falls fast.
                float steepest = float.IsNaN(v) ? 1f : MathF.Max(MathF.Abs(Jump.Slope(0f, v, pitchBefore, g)), MathF.Abs(Jump.Slope(length, v, pitchBefore, g)));
                int n = Steps(length * MathF.Sqrt(1f + steepest * steepest));
                for (int k = 1; k <= n; k++)
                {
                    float x = length * k / n;
                    // Without a solvable arc (rejected by the validator) the line runs straight to the landing.
                    float y = float.IsNaN(v) ? -drop * k / n : Jump.Height(x, v, pitchBefore, g);
                    float dy = float.IsNaN(v) ? -drop / length : Jump.Slope(x, v, pitchBefore, g);
                    var forward = f + Vector3.UnitY * dy;
                    Emit(p + f * x + Vector3.UnitY * y, forward, Vector3.Cross(Vector3.Normalize(forward), r), w, 0f, index, flags);
                }
                c.Position = p + f * length - Vector3.UnitY * drop;
                // Ten percent above the speed that just clears the gap.
                minSpeed = float.IsNaN(v) ? TopSpeed : v * 1.1f;
                break;
            }
            case SegmentKind.Loop:
            {
                float radius = seg.Radius ?? 10f;
                // The loop ends one road width to the side, so the exit road does not run into the
                // entry road.
                float shift = (seg.Side ?? 1) * w;
                float length = LoopLength(radius);
                int n = Steps(length * 1.02f);
                float x = 0f, y = 0f;
                for (int k = 1; k <= n; k++)
                {
                    // The pitch is integrated finely between samples so the heights match the shape exactly.
                    for (int j = 0; j < LoopSubsteps; j++)
                    {
                        // Pitch is taken at the middle of each substep. x and y keep adding up
                        // across samples, so they must not be reset inside the outer loop.
                        float pitch = LoopPitch((k - 1 + (j + 0.5f) / LoopSubsteps) / n);
                        x += MathF.Cos(pitch) * length / (n * LoopSubsteps);
                        y += MathF.Sin(pitch) * length / (n * LoopSubsteps);
                    }
                    float u = (float)k / n, phi = 2f * MathF.PI * u;
                    float a = LoopPitch(u), sin = MathF.Sin(a), cos = MathF.Cos(a);
                    // The sideways shift eases in and out (zero slope at both ends) so entry and exit stay tangent.
                    var pos = p + f * x + Vector3.UnitY * y + r * (shift * (phi - MathF.Sin(phi)) / (2f * MathF.PI));
                    // The derivative of pos by u, sideways shift included, so the car's heading
                    // follows the real path. Halfway round, the pitch is 180 degrees and up points
                    // straight down.
                    var d = (f * cos + Vector3.UnitY * sin) * length + r * (shift * (1f - MathF.Cos(phi)));
                    var up = -f * sin + Vector3.UnitY * cos;
                    Emit(pos, d, up, w, 0f, index, TrackFlags.Loop);
                }
                // Leaves out y, which returns to about zero after a full turn, so rounding cannot
                // lift or sink the road that follows.
                c.Position = p + f * x + r * shift;
                // The foot speed covers the climb of twice the radius plus the speed needed at the
                // crest; the margin is again ten percent.
                minSpeed = LoopEntrySpeed(radius, Jump.Gravity) * 1.1f;
                break;
            }
            case SegmentKind.Turn or SegmentKind.Bank:
            {
                float angle = seg.Angle ?? 0f, radius = seg.Radius ?? 20f;
                float sign = MathF.Sign(angle);
                float sweep = MathF.Abs(angle) * Mathf.Deg2Rad;
                float arc = radius * sweep;
                float bank = seg.Kind == SegmentKind.Bank ? seg.Bank ?? 0f : 0f;
                // Roll builds up and fades over at most a quarter of the arc each, so at least
                // half of a bank has full roll. A 90 degree turn of radius 20 has a 31.4 m arc and
                // eases over 7.9 m.
                float ease = MathF.Min(12f, arc / 4f);
                // A positive angle puts the centre on the right, a negative one on the left.
                var centre = p + r * (sign * radius);
                int n = Steps(arc);
                for (int k = 1; k <= n; k++)
                {
                    float s = arc * k / n;
                    float yaw = c.Yaw + sign * (s / radius) * Mathf.Rad2Deg;
                    var pos = centre - RightOf(yaw) * (sign * radius);
                    // The sign makes the road lean into the turn: positive roll lowers the right
                    // edge in a right turn.
                    float roll = bank * Smooth(s / ease) * Smooth((arc - s) / ease) * sign;
                    float rr = roll * Mathf.Deg2Rad;
                    var up = Vector3.UnitY * MathF.Cos(rr) + RightOf(yaw) * MathF.Sin(rr);
                    Emit(pos, Heading(yaw), up, w, roll, index, MathF.Abs(roll) > 0.5f ? TrackFlags.Banked : TrackFlags.None);
                }
                c.Position = centre - RightOf(c.Yaw + angle) * (sign * radius);
                c.Yaw += angle;
                float mu = Grip, tan = MathF.Tan(bank * Mathf.Deg2Rad);
                // Sideways grip in g on a banked road. Flat road gives 1.1; a 20 degree bank gives
                // about 2.44, allowing some 1.5 times the flat speed. From about 42 degrees the
                // divisor would reach zero, so grip sets no limit and TopSpeed applies.
                float factor = mu * tan >= 1f ? float.MaxValue : (mu + tan) / (1f - mu * tan);
                maxSpeed = MathF.Min(TopSpeed, MathF.Sqrt(Jump.Gravity * radius * MathF.Min(factor, 1e6f)));
                break;
            }
        }
        // Ramps and gaps end flat: the next segment starts on level road at the cursor.
        if (samples[^1].Position != c.Position) samples[^1] = samples[^1] with { Position = c.Position };
    }

    const int LoopSubsteps = 16;

    /// <summary>Pitch of a loop's road at a share <paramref name="u"/> of its length. The curvature follows a
    /// half sine: none where the loop leaves the road (no jolt at its foot), tightest at the top, so the car
    /// meets a gentle rise and a tight crest like a teardrop loop; it comes down a little ahead of its entry.</summary>
    public static float LoopPitch(float u) => MathF.PI * (1f - MathF.Cos(MathF.PI * Mathf.Clamp01(u)));

    /// <summary>Height and forward advance of a loop of unit length.</summary>
    static readonly (float Height, float Advance) LoopUnit = IntegrateLoop();

    static (float, float) IntegrateLoop()
    {
        // Works on a loop of length 1, so other loops only scale the result.
        const int steps = 20000;
        double x = 0, y = 0, top = 0;
        for (int i = 0; i < steps; i++)
        {
            double a = LoopPitch((float)((i + 0.5) / steps));
            x += Math.Cos(a) / steps;
            y += Math.Sin(a) / steps;
            top = Math.Max(top, y);
        }
        return ((float)top, (float)x);
    }

    /// <summary>Road length of a loop that rises twice <paramref name="radius"/>.</summary>
    public static float LoopLength(float radius) => 2f * radius / LoopUnit.Height;

    /// <summary>How far ahead of its entry a loop comes down.</summary>
    public static float LoopAdvance(float radius) => LoopLength(radius) * LoopUnit.Advance;

    /// <summary>Radius of the crest, where the curvature peaks (π² per loop length).</summary>
    public static float LoopCrestRadius(float radius) => LoopLength(radius) / (MathF.PI * MathF.PI);

    /// <summary>Speed at the foot that still carries the car over the crest pressed onto the road, without losses.</summary>
    public static float LoopEntrySpeed(float radius, float g) => MathF.Sqrt(g * (LoopCrestRadius(radius) + 4f * radius));

    static float Smooth(float t)
    {
        // Clamping holds the value at 0 or 1 outside the easing stretch, which lets the caller
        // multiply both ends together.
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Caps each gap (and its take-off ramp) at the speed whose landing still falls on the road after it.</summary>
    void LimitJumpSpeeds()
    {
        var segs = Level.Segments;
        for (int i = 0; i < spans.Count; i++)
        {
            if (spans[i].Kind != SegmentKind.Gap) continue;
            var gap = segs[i];
            // Only level, straight road counts as landing room. A 20 m gap before a 30 m straight
            // allows a flight of 45 m; before a turn, or as the last segment, just its own 20 m.
            float room = i + 1 < segs.Count && segs[i + 1].Kind is SegmentKind.Straight or SegmentKind.Water or SegmentKind.Tunnel
                ? segs[i + 1].Length ?? 0f : 0f;
            float pitch = i > 0 && segs[i - 1].Kind == SegmentKind.Ramp ? segs[i - 1].Angle ?? 0f : 0f;
            // Keep five metres of road beyond the touchdown to settle the car.
            float max = Jump.SpeedForRange((gap.Length ?? 0f) + MathF.Max(0f, room - 5f), pitch, gap.Drop ?? 0f, SegmentGravity(gap));
            spans[i] = spans[i] with { MaxSpeed = MathF.Min(TopSpeed, max) };
            // The ramp gets the same cap, since a car cannot slow down once it has left the ramp.
            if (i > 0 && segs[i - 1].Kind == SegmentKind.Ramp)
                spans[i - 1] = spans[i - 1] with { MaxSpeed = MathF.Min(spans[i - 1].MaxSpeed, spans[i].MaxSpeed) };
        }
    }

    /// <summary>The centre-line point at a distance into one segment.</summary>
    public TrackSample SampleInSegment(int segment, float along)
    {
        var span = spans[segment];
        // A distance outside the segment is moved to its nearer end.
        float d = Mathf.Clamp(span.StartDistance + along, span.StartDistance, span.EndDistance);
        int lo = span.FirstSample, hi = span.LastSample;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (samples[mid].Distance <= d) lo = mid; else hi = mid;
        }
        var s = Lerp(samples[lo], samples[hi], d);
        // The span's first sample belongs to the previous segment, so flags come from the upper
        // neighbour, which is always in this one.
        return s with { Segment = segment, Flags = samples[hi].Flags };
    }

    void PlaceFeatures()
    {
        var segs = Level.Segments;
        for (int i = 0; i < segs.Count; i++)
        {
            for (int j = 0; j < segs[i].Features.Count; j++)
            {
                var f = segs[i].Features[j];
                var info = FeatureKinds.Find(f.Kind);
                // Features of an unknown kind are skipped and get no placement.
                if (info is null) continue;
                var s = SampleInSegment(i, f.At);
                // Yaw turns the feature about the road's own up axis, so it stays flush on ramps
                // and banks.
                var rotation = s.Rotation * VectorUtil.Euler(0f, f.Yaw, 0f);
                var items = new List<Pose>();
                bool row = info.Parameters.Contains("spacing");
                int count = row ? Math.Max(1, f.Count ?? 1) : 1;
                float spacing = f.Spacing ?? 2.5f;
                for (int k = 0; k < count; k++)
                {
                    // Centres the row on the offset: four objects 2.5 m apart stand at -3.75,
                    // -1.25, 1.25 and 3.75 m from it.
                    float across = f.Offset + (k - (count - 1) / 2f) * spacing;
                    items.Add(new Pose(s.Position + s.Right * across + s.Up * f.Height, rotation));
                }
                var pose = new Pose(s.Position + s.Right * f.Offset + s.Up * f.Height, rotation);
                features.Add(new FeaturePlacement(f, info, i, j, s.Distance, pose, items));
                if (info.Category == FeatureCategory.Gravity)
                {
                    // The section is cut off at the end of its segment, so it does not reach into
                    // the next one.
                    var section = new GravitySection(i, s.Distance, MathF.Min(spans[i].EndDistance, s.Distance + (f.Length ?? 0f)), f.Check == true);
                    gravity.Add(section);
                    for (int k = spans[i].FirstSample; k <= spans[i].LastSample; k++)
                        if (samples[k].Distance >= section.StartDistance - 1e-3f && samples[k].Distance <= section.EndDistance + 1e-3f)
                            samples[k] = samples[k] with { Flags = samples[k].Flags | TrackFlags.GravitySection };
                }
            }
        }
    }
}
