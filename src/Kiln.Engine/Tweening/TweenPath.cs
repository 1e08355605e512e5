/*
 * Turns a list of waypoints into a curve that can be read by distance travelled. The constructor
 * walks the curve once and stores a running table of chord lengths. Evaluate and WaypointAt both
 * go through Locate, which searches that table for a segment and a local parameter. Point holds
 * the curve formulas and serves both measuring and reading, so the two agree. The table is not
 * rebuilt, so the waypoints must stay as they were at construction.
 */
namespace KilnEngine.Tweening;

/// <summary>
/// A path through waypoints, straight or curved, measured by length so that a tween along it moves at an even
/// speed: <see cref="Evaluate"/> takes the share of the whole length.
/// </summary>
public sealed class TweenPath
{
    const int SamplesPerSegment = 16;
    readonly float[] _lengths;

    public TweenPath(Vector3[] waypoints, TweenPathType type = TweenPathType.Linear, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        }
        Type = type;
        // A closed path repeats its first waypoint at the end, so 3 points give 3 linear segments.
        // Both branches make a new array, which keeps the caller's later changes out.
        Waypoints = closed && waypoints.Length > 1 ? [.. waypoints, waypoints[0]] : (Vector3[])waypoints.Clone();
        // Type and Waypoints must be set before this, because Segments and Point read them. Two
        // segments give 33 entries, the first being length 0.
        _lengths = new float[Segments * SamplesPerSegment + 1];
        Vector3 previous = Point(0, 0f);
        for (int i = 1; i < _lengths.Length; i++)
        {
            // Entry 16 is segment 0 at t = 1 and entry 17 is segment 1 at t = 1/16.
            Vector3 here = Point((i - 1) / SamplesPerSegment, ((i - 1) % SamplesPerSegment + 1) / (float)SamplesPerSegment);
            _lengths[i] = _lengths[i - 1] + (here - previous).magnitude;
            previous = here;
        }
    }

    public Vector3[] Waypoints { get; }

    public TweenPathType Type { get; }

    public float Length => _lengths[^1];

    /// <summary>
    /// Neighbouring cubic segments share an end point, so 4 points make one segment and 7 make two.
    /// </summary>
    int Segments => Type == TweenPathType.CubicBezier ? Math.Max(1, (Waypoints.Length - 1) / 3) : Math.Max(1, Waypoints.Length - 1);

    /// <summary>The point at this share (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float share)
    {
        var (segment, local) = Locate(share);
        return Point(segment, local);
    }

    /// <summary>The index of the last waypoint passed at this share of the length.</summary>
    public int WaypointAt(float share)
    {
        var (segment, local) = Locate(share);
        // At the path's end Locate stays in the last segment with local 1, so one more waypoint
        // counts as passed.
        int passed = local >= 1f ? segment + 1 : segment;
        return Type == TweenPathType.CubicBezier ? passed * 3 : passed;
    }

    (int Segment, float Local) Locate(float share)
    {
        if (Waypoints.Length == 1 || Length <= 0f)
        {
            return (0, share >= 1f ? 1f : 0f);
        }
        float wanted = Math.Clamp(share, 0f, 1f) * Length;
        int hi = Array.BinarySearch(_lengths, wanted);
        if (hi < 0)
        {
            // A miss gives the complement of the index of the first larger entry, the upper end of
            // the chord wanted.
            hi = ~hi;
        }
        // Share 0 matches entry 0; raising it to 1 keeps hi - 1 inside the table.
        hi = Math.Clamp(hi, 1, _lengths.Length - 1);
        float span = _lengths[hi] - _lengths[hi - 1];
        float fraction = span > 0f ? (wanted - _lengths[hi - 1]) / span : 0f;
        float sample = hi - 1 + fraction;
        int segment = Math.Min(Segments - 1, (int)(sample / SamplesPerSegment));
        return (segment, Math.Clamp(sample / SamplesPerSegment - segment, 0f, 1f));
    }

    Vector3 Point(int segment, float t)
    {
        Vector3[] p = Waypoints;
        if (p.Length == 1)
        {
            return p[0];
        }
        switch (Type)
        {
            case TweenPathType.CatmullRom:
                Vector3 p0 = p[Math.Max(segment - 1, 0)];
                Vector3 p1 = p[segment];
                Vector3 p2 = p[Math.Min(segment + 1, p.Length - 1)];
                Vector3 p3 = p[Math.Min(segment + 2, p.Length - 1)];
                float t2 = t * t;
                float t3 = t2 * t;
                return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
            case TweenPathType.CubicBezier when p.Length >= 4:
                int b = segment * 3;
                float u = 1f - t;
                return u * u * u * p[b] + 3f * u * u * t * p[b + 1] + 3f * u * t * t * p[b + 2] + t * t * t * p[Math.Min(b + 3, p.Length - 1)];
            default:
                return Vector3.LerpUnclamped(p[segment], p[Math.Min(segment + 1, p.Length - 1)], t);
        }
    }
}
