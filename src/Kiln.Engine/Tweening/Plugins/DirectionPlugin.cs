/*
 * Turns an object about the z axis between two directions, stored as 2D vectors and compared as
 * angles in degrees. FromValue reads the start direction off the rotated right axis. Evaluate
 * works out the turn from start and end and does not read the stored change.
 */
namespace KilnEngine.Tweening;

/// <summary>A rotation in the plane given by 2D directions: the angle turns the short way from one to the other.</summary>
internal sealed class DirectionPlugin : TweenPlugin<Quaternion, Vector2, NoOptions>
{
    public static readonly DirectionPlugin Instance = new();

    public override Vector2 FromValue(Quaternion value, Vector2 end)
    {
        Vector3 right = value * Vector3.right;
        return new Vector2(right.x, right.y);
    }

    public override Vector2 Add(Vector2 a, Vector2 b) => Direction(Angle(a) + Angle(b));

    public override Vector2 Change(Vector2 start, Vector2 end) => Direction(KilnMath.DeltaAngle(Angle(start), Angle(end)));

    /// <summary>
    /// From 170 to -170 degrees the turn is 20, not -340, so halfway gives 180. The x and y angles
    /// are set to zero whatever the rotation had before.
    /// </summary>
    public override Quaternion Evaluate(in NoOptions options, Vector2 start, Vector2 end, Vector2 change, float progress) =>
        Quaternion.Euler(0f, 0f, Angle(start) + KilnMath.DeltaAngle(Angle(start), Angle(end)) * progress);

    public override Vector2 Convert(object value) =>
        value is Vector2 v ? v : throw new ArgumentException($"a direction tween takes a 2D vector, not {value}", nameof(value));

    /// <summary>
    /// Atan2 ignores the vector's length, and a zero vector counts as 0 degrees.
    /// </summary>
    static float Angle(Vector2 v) => float.Atan2(v.y, v.x) * (180f / float.Pi);

    static Vector2 Direction(float degrees) => new(float.Cos(degrees * float.Pi / 180f), float.Sin(degrees * float.Pi / 180f));
}
