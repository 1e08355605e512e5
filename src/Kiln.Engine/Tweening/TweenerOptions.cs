/*
 * Writes the options that a typed tweener passes to its plugin's arithmetic. The tweener's static
 * type picks the overload, so these calls must come while the chain still has that type and not
 * plain Tween. All of them go through the local With, which returns the same tween. Unlike the
 * timing settings, they are accepted inside a sequence, since they change no length.
 */
namespace KilnEngine.Tweening;

/// <summary>The options setters of the typed tweeners, each for its own kind of value.</summary>
public static class TweenerOptions
{
    /// <summary>
    /// The options are a struct held by the tween and changed in place, so its other fields keep
    /// their values.
    /// </summary>
    public static ValueTweener<Vector3, Vector3, VectorOptions> SetOptions(this ValueTweener<Vector3, Vector3, VectorOptions> tween, bool snapping) => With(tween, t => t.plugOptions.snapping = snapping);

    public static ValueTweener<Vector2, Vector2, VectorOptions> SetOptions(this ValueTweener<Vector2, Vector2, VectorOptions> tween, bool snapping) => With(tween, t => t.plugOptions.snapping = snapping);

    public static ValueTweener<float, float, FloatOptions> SetOptions(this ValueTweener<float, float, FloatOptions> tween, bool snapping) => With(tween, t => t.plugOptions.snapping = snapping);

    /// <param name="useShortest360Route">Turns each axis the short way round; otherwise by exactly the angles given.</param>
    public static ValueTweener<Quaternion, Vector3, RotationOptions> SetOptions(this ValueTweener<Quaternion, Vector3, RotationOptions> tween, bool useShortest360Route) =>
        With(tween, t => t.plugOptions.rotateMode = useShortest360Route ? TweenRotateMode.Fast : TweenRotateMode.FastBeyond360);

    public static ValueTweener<Vector3, Vector3[], ArrayOptions> SetOptions(this ValueTweener<Vector3, Vector3[], ArrayOptions> tween, bool snapping) => With(tween, t => t.plugOptions.snapping = snapping);

    public static ValueTweener<Color, Color, ColorOptions> SetOptions(this ValueTweener<Color, Color, ColorOptions> tween, bool alphaOnly) => With(tween, t => t.plugOptions.alphaOnly = alphaOnly);

    /// <summary>
    /// Only the mode changes; a point given to SetLookAt stays set, in whichever order the two are
    /// called.
    /// </summary>
    public static ValueTweener<Vector3, TweenPath, PathOptions> SetOptions(this ValueTweener<Vector3, TweenPath, PathOptions> tween, TweenPathMode mode) => With(tween, t => t.plugOptions.mode = mode);

    /// <summary>
    /// Replaces the whole struct, so an argument left out goes back to its default instead of
    /// keeping an earlier setting.
    /// </summary>
    public static ValueTweener<string, string, TextOptions> SetOptions(this ValueTweener<string, string, TextOptions> tween, bool richTextEnabled, TextScramble scrambleMode = TextScramble.None, string? scrambleChars = null) =>
        With(tween, t => t.plugOptions = new TextOptions { richTextEnabled = richTextEnabled, scrambleMode = scrambleMode, scrambleChars = scrambleChars });

    /// <summary>Turns the path tween's target towards the point while it moves.</summary>
    public static ValueTweener<Vector3, TweenPath, PathOptions> SetLookAt(this ValueTweener<Vector3, TweenPath, PathOptions> tween, Vector3 lookAtPosition) =>
        With(tween, t =>
        {
            t.plugOptions.lookAtPosition = lookAtPosition;
            // A separate flag is needed because a Vector3 cannot be null and the world's origin is
            // a valid point to look at.
            t.plugOptions.hasLookAt = true;
        });

    static T With<T>(T tween, Action<T> set)
        where T : Tween
    {
        // Only null is refused here; a killed tween still has its options written.
        ArgumentNullException.ThrowIfNull(tween);
        set(tween);
        return tween;
    }
}
