namespace KilnEngine.Splines;

/// <summary>Walks along a placed spline: by a straight distance, and in even steps.</summary>
public static class SplineUtility
{
    private const float MinStep = 1e-6f;

    /// <summary>
    /// The first point after <paramref name="fromT"/> whose straight distance from the point at <paramref name="fromT"/>
    /// is <paramref name="distance"/> (world units), found to within 10^-<paramref name="accuracy"/>; the end when none is.
    /// </summary>
    public static Vector3 GetPointAtLinearDistance(SplineContainer container, float fromT, float distance, out float resultPointT, int accuracy = 3)
    {
        var start = container.EvaluatePosition(fromT);
        float length = container.CalculateLength();
        // About twenty samples a unit, but never a step so small that adding it leaves t where it was (a long spline).
        float step = length > 0 ? float.Max(1f / (length * 20f), MinStep) : 1f;
        float previous = fromT;
        for (float t = fromT + step; ; t += step)
        {
            if (t >= 1)
            {
                if (Vector3.Distance(start, container.EvaluatePosition(1)) < distance)
                {
                    resultPointT = 1;
                    return container.EvaluatePosition(1);
                }
                t = 1;
            }
            if (Vector3.Distance(start, container.EvaluatePosition(t)) >= distance)
            {
                float low = previous, high = t, tolerance = float.Pow(10, -accuracy);
                while (high - low > tolerance / float.Max(length, 1))
                {
                    float middle = (low + high) / 2;
                    // Neighbouring floats: the tolerance is finer than t can be told apart on a long spline.
                    if (middle <= low || middle >= high) break;
                    if (Vector3.Distance(start, container.EvaluatePosition(middle)) >= distance) high = middle;
                    else low = middle;
                }
                resultPointT = high;
                return container.EvaluatePosition(high);
            }
            previous = t;
        }
    }

    /// <summary>Normalised positions spaced evenly along the spline, <paramref name="resolution"/> to a world unit, ends included.</summary>
    public static List<float> GetEvenlySpacedPositions(SplineContainer container, int resolution)
    {
        int count = Math.Max(2, (int)(container.CalculateLength() * Math.Max(1, resolution)) + 1);
        return [.. Enumerable.Range(0, count).Select(i => i / (float)(count - 1))];
    }
}
