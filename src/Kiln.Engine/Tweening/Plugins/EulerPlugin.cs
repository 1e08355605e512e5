/*
 * Animates a rotation as three separate Euler angles and builds the quaternion at the end of
 * Evaluate. The stored change is the plain difference, which keeps turns of more than half a
 * circle.
 */
namespace KilnEngine.Tweening;

/// <summary>A rotation given by Euler angles; the fast mode turns each axis the short way round.</summary>
internal sealed class EulerPlugin : TweenPlugin<Quaternion, Vector3, RotationOptions>
{
    public static readonly EulerPlugin Instance = new();

    public override Vector3 FromValue(Quaternion value, Vector3 end) => value.eulerAngles;

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Change(Vector3 start, Vector3 end) => end - start;

    public override Quaternion Evaluate(in RotationOptions options, Vector3 start, Vector3 end, Vector3 change, float progress)
    {
        // From 350 to 10 degrees, Fast turns by 20 while the other modes use the change of -340.
        // From 0 to 360, Fast does not turn, whereas the others make a full circle.
        Vector3 turn = options.rotateMode == TweenRotateMode.Fast
            ? new Vector3(KilnMath.DeltaAngle(start.x, end.x), KilnMath.DeltaAngle(start.y, end.y), KilnMath.DeltaAngle(start.z, end.z))
            : change;
        return Quaternion.Euler(start + turn * progress);
    }

    public override Vector3 Convert(object value) => value switch
    {
        Vector3 v => v,
        Quaternion q => q.eulerAngles,
        _ => throw new ArgumentException($"a rotation tween takes angles, not {value}", nameof(value)),
    };
}
