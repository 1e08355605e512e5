namespace KilnEngine.Splines;

/// <summary>
/// A cubic Bezier spline through its knots (a loop when closed), evaluated at a normalised position t in [0, 1] that
/// runs evenly along its length. Its up vector is <see cref="Up"/> made square to the tangent: splines of the 2D map
/// lie in the xy plane facing the viewer. Editing it raises <see cref="Changed"/>.
/// </summary>
public sealed class Spline
{
    private const int SamplesPerCurve = 32;
    private readonly List<BezierKnot> _knots;
    private bool _closed;
    private float[]? _distances;

    public Spline(IEnumerable<BezierKnot>? knots = null, bool closed = false)
    {
        _knots = [.. knots ?? []];
        _closed = closed;
    }

    /// <summary>Raised after any spline is edited, with the spline.</summary>
    public static event Action<Spline>? Changed;

    public IReadOnlyList<BezierKnot> Knots => _knots;

    public int Count => _knots.Count;

    public bool Closed
    {
        get => _closed;
        set
        {
            _closed = value;
            Edited();
        }
    }

    /// <summary>The up direction the spline's normals are made from.</summary>
    public Vector3 Up { get; set; } = new(0, 0, -1);

    public static Spline FromAsset(SplineAsset asset) =>
        new(asset.knots.Select(k => new BezierKnot(k.position, k.tangentIn, k.tangentOut)), asset.closed);

    public void Add(BezierKnot knot)
    {
        _knots.Add(knot);
        Edited();
    }

    public void SetKnot(int index, BezierKnot knot)
    {
        _knots[index] = knot;
        Edited();
    }

    public float GetLength() => Distances()[^1];

    public Vector3 EvaluatePosition(float t)
    {
        var (curve, u) = Locate(t);
        if (curve < 0) return _knots.Count > 0 ? _knots[0].Position : Vector3.zero;
        var (p0, p1, p2, p3) = Controls(curve);
        float v = 1 - u;
        return p0 * (v * v * v) + p1 * (3 * v * v * u) + p2 * (3 * v * u * u) + p3 * (u * u * u);
    }

    /// <summary>The derivative along the curve at t (not normalised).</summary>
    public Vector3 EvaluateTangent(float t)
    {
        var (curve, u) = Locate(t);
        if (curve < 0) return Vector3.zero;
        var (p0, p1, p2, p3) = Controls(curve);
        float v = 1 - u;
        var derivative = (p1 - p0) * (3 * v * v) + (p2 - p1) * (6 * v * u) + (p3 - p2) * (3 * u * u);
        if (derivative.sqrMagnitude > 1e-10f) return derivative;
        // A knot without tangent handles stops the curve for an instant: its direction is the curve's own near there.
        const float h = 1e-3f;
        return (Point(p0, p1, p2, p3, float.Min(u + h, 1)) - Point(p0, p1, p2, p3, float.Max(u - h, 0))) / (float.Min(u + h, 1) - float.Max(u - h, 0));
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1 - u;
        return p0 * (v * v * v) + p1 * (3 * v * v * u) + p2 * (3 * v * u * u) + p3 * (u * u * u);
    }

    public Vector3 EvaluateUpVector(float t)
    {
        var tangent = EvaluateTangent(t).normalized;
        var up = Up - tangent * Vector3.Dot(Up, tangent);
        if (up.sqrMagnitude < 1e-12f) up = Vector3.Cross(tangent, Vector3.right);
        return up.normalized;
    }

    private int CurveCount => _knots.Count < 2 ? 0 : _closed ? _knots.Count : _knots.Count - 1;

    private (Vector3, Vector3, Vector3, Vector3) Controls(int curve)
    {
        var a = _knots[curve];
        var b = _knots[(curve + 1) % _knots.Count];
        return (a.Position, a.Position + a.TangentOut, b.Position + b.TangentIn, b.Position);
    }

    /// <summary>The curve and its own parameter at the normalised distance t.</summary>
    private (int Curve, float U) Locate(float t)
    {
        int curves = CurveCount;
        if (curves == 0) return (-1, 0);
        var distances = Distances();
        float length = distances[^1];
        if (length <= 0) return (0, 0);
        float target = KilnMath.Clamp01(float.IsNaN(t) ? 0 : t) * length;
        int index = Array.BinarySearch(distances, target);
        if (index < 0) index = ~index;
        index = Math.Clamp(index, 1, distances.Length - 1);
        float before = distances[index - 1], after = distances[index];
        float fraction = after > before ? (target - before) / (after - before) : 0;
        float sample = index - 1 + fraction;
        int curve = Math.Min((int)(sample / SamplesPerCurve), curves - 1);
        return (curve, KilnMath.Clamp01(sample / SamplesPerCurve - curve));
    }

    /// <summary>Cumulative lengths at every sample of every curve, first 0, last the whole length.</summary>
    private float[] Distances()
    {
        if (_distances is not null) return _distances;
        int curves = CurveCount;
        var distances = new float[curves * SamplesPerCurve + 1];
        float total = 0;
        for (int c = 0; c < curves; c++)
        {
            var (p0, p1, p2, p3) = Controls(c);
            var previous = p0;
            for (int s = 1; s <= SamplesPerCurve; s++)
            {
                float u = s / (float)SamplesPerCurve, v = 1 - u;
                var point = p0 * (v * v * v) + p1 * (3 * v * v * u) + p2 * (3 * v * u * u) + p3 * (u * u * u);
                total += Vector3.Distance(previous, point);
                distances[c * SamplesPerCurve + s] = total;
                previous = point;
            }
        }
        return _distances = distances;
    }

    private void Edited()
    {
        _distances = null;
        Changed?.Invoke(this);
    }
}
