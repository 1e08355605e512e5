namespace KilnEngine.Splines;

/// <summary>
/// A spline placed in the scene: its knots from a spline asset or from its own fields, evaluated in world space
/// through the object's transform, with one float of extra data interpolated along it.
/// </summary>
public class SplineContainer : Behaviour
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public SplineAsset? asset;
    public bool closed;
    public List<SplineKnotData> knots = [];
    public List<SplineDataPoint> extraData = [];
#pragma warning restore IDE1006

    private Spline? _spline;

    public Spline Spline
    {
        get => _spline ??= asset is not null ? Spline.FromAsset(asset)
            : new Spline(knots.Select(k => new BezierKnot(k.position, k.tangentIn, k.tangentOut)), closed);
        set => _spline = value;
    }

    public Vector3 EvaluatePosition(float t) => transform.TransformPoint(Spline.EvaluatePosition(t));

    public Vector3 EvaluateTangent(float t) => transform.TransformVector(Spline.EvaluateTangent(t));

    public Vector3 EvaluateUpVector(float t) => transform.TransformDirection(Spline.EvaluateUpVector(t)).normalized;

    /// <summary>The length in world units.</summary>
    public float CalculateLength()
    {
        int samples = Math.Max(2, Spline.Count * 64);
        float length = 0;
        var previous = EvaluatePosition(0);
        for (int i = 1; i <= samples; i++)
        {
            var point = EvaluatePosition(i / (float)samples);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        return length;
    }

    /// <summary>The extra data at t, linear between its points (sorted by t); the nearest end outside them; 0 without any.</summary>
    public float EvaluateExtraData(float t)
    {
        if (extraData.Count == 0) return 0;
        var points = extraData.OrderBy(p => p.t).ToArray();
        if (t <= points[0].t) return points[0].value;
        for (int i = 1; i < points.Length; i++)
        {
            if (t <= points[i].t)
            {
                float span = points[i].t - points[i - 1].t;
                return span <= 0 ? points[i].value : points[i - 1].value + (points[i].value - points[i - 1].value) * (t - points[i - 1].t) / span;
            }
        }
        return points[^1].value;
    }
}
