/*
 * Animates a 2D vector along a straight line, start plus change times unclamped progress, so
 * overshooting eases go beyond the end.
 */
namespace KilnEngine.Tweening;

internal sealed class Vector2Plugin : TweenPlugin<Vector2, Vector2, VectorOptions>
{
    public static readonly Vector2Plugin Instance = new();

    public override Vector2 FromValue(Vector2 value, Vector2 end) => value;

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Change(Vector2 start, Vector2 end) => end - start;

    /// <summary>
    /// From (1, 0) with a change of (2, 1), 3 loops move the start to (7, 3).
    /// </summary>
    public override Vector2 Offset(Vector2 start, Vector2 change, int loops) => start + change * loops;

    public override Vector2 Evaluate(in VectorOptions options, Vector2 start, Vector2 end, Vector2 change, float progress)
    {
        Vector2 v = start + change * progress;
        return options.snapping ? new Vector2(float.Round(v.x), float.Round(v.y)) : v;
    }

    /// <summary>
    /// A 3D vector is accepted as well and loses its z; other types, null included, throw.
    /// </summary>
    public override Vector2 Convert(object value) => value switch
    {
        Vector2 v => v,
        Vector3 v => new Vector2(v.x, v.y),
        _ => throw new ArgumentException($"a 2D vector tween takes a 2D vector, not {value}", nameof(value)),
    };
}
