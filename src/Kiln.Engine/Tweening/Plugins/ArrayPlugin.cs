/*
 * Moves a point along a polyline that begins at the start value and runs through the given points.
 * FromValue wraps the current value as a one-point array, Change hands back the end array itself,
 * and Evaluate picks a segment and interpolates in it.
 */
namespace KilnEngine.Tweening;

/// <summary>Through the points of an array in turn, each segment an equal share of the time.</summary>
internal sealed class ArrayPlugin : TweenPlugin<Vector3, Vector3[], ArrayOptions>
{
    public static readonly ArrayPlugin Instance = new();

    public override Vector3[] FromValue(Vector3 value, Vector3[] end) => [value];

    public override Vector3[] Add(Vector3[] a, Vector3[] b) => b.Select(p => p + a[0]).ToArray();

    public override Vector3[] Change(Vector3[] start, Vector3[] end) => end;

    public override Vector3 Evaluate(in ArrayOptions options, Vector3[] start, Vector3[] end, Vector3[] change, float progress)
    {
        if (end.Length == 0)
        {
            return start[0];
        }
        float scaled = Math.Clamp(progress, 0f, 1f) * end.Length;
        // With 4 points, progress 0.6 scales to 2.4: segment 2, 0.4 of the way from end[1] to
        // end[2]. At progress 1 the Min keeps the index at 3 and the fraction becomes 1, which
        // lands on the last point.
        int segment = Math.Min(end.Length - 1, (int)scaled);
        Vector3 from = segment == 0 ? start[0] : end[segment - 1];
        Vector3 v = Vector3.LerpUnclamped(from, end[segment], scaled - segment);
        return options.snapping ? new Vector3(float.Round(v.x), float.Round(v.y), float.Round(v.z)) : v;
    }

    public override int Waypoint(Vector3[] change, float progress) => (int)(Math.Clamp(progress, 0f, 1f) * change.Length);

    public override Vector3[] Convert(object value) =>
        value as Vector3[] ?? throw new ArgumentException($"an array tween takes an array of 3D vectors, not {value}", nameof(value));
}
