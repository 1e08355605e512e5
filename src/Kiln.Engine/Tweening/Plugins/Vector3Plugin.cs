/*
 * Animates a 3D vector along a straight line; with snapping, the computed point is rounded per
 * axis while start and change stay exact, so rounding errors do not build up.
 */
namespace KilnEngine.Tweening;

internal sealed class Vector3Plugin : TweenPlugin<Vector3, Vector3, VectorOptions>
{
    public static readonly Vector3Plugin Instance = new();

    public override Vector3 FromValue(Vector3 value, Vector3 end) => value;

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Change(Vector3 start, Vector3 end) => end - start;

    public override Vector3 Offset(Vector3 start, Vector3 change, int loops) => start + change * loops;

    public override Vector3 Evaluate(in VectorOptions options, Vector3 start, Vector3 end, Vector3 change, float progress)
    {
        Vector3 v = start + change * progress;
        return options.snapping ? new Vector3(float.Round(v.x), float.Round(v.y), float.Round(v.z)) : v;
    }

    /// <summary>
    /// A 2D vector gets z = 0, so as an absolute end value it also draws z towards 0; null and
    /// other types throw.
    /// </summary>
    public override Vector3 Convert(object value) => value switch
    {
        Vector3 v => v,
        Vector2 v => new Vector3(v.x, v.y, 0f),
        _ => throw new ArgumentException($"a 3D vector tween takes a 3D vector, not {value}", nameof(value)),
    };
}
