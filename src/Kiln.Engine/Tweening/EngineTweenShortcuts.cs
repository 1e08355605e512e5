/*
 * Builds ready-made tweens for engine objects as extension methods. Each one hands a Tweens
 * factory a getter and a setter that capture the target, then On records that target on the tween,
 * and small helpers or direct writes to plugOptions add snapping, alpha-only, rotation or path
 * settings. Punch, shake and jump first compute a whole array of points from where the object
 * stands at the call, and the tween then runs through them. The tween is returned with its
 * concrete type, so callers can go on configuring it.
 */
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace KilnEngine.Tweening;

/// <summary>
/// Tweens of engine objects' values: a transform's position, rotation and scale (also punched, shaken, jumped and
/// moved along paths), a rectangle transform's anchors and size, a camera's lens and colour, a sprite renderer's
/// colour and a group fader's alpha. Each tween is playing, targets the object and is killed with it.
/// </summary>
public static class EngineTweenShortcuts
{
    /// <summary>
    /// The end value is a world position. The position setter converts through the parent's current
    /// matrix on each write, so a parent that moves meanwhile does not shift the goal.
    /// </summary>
    public static ValueTweener<Vector3, Vector3, VectorOptions> TweenMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Snapped(On(target, Tweens.To(() => target.position, v => target.position = v, endValue, duration)), snapping);

    /// <summary>
    /// The setter takes only x from the tween and rereads y and z at each write, so another tween
    /// can drive those axes at the same time. The zeros in the end value are placeholders that
    /// SetRelativeAxes replaces with the current y and z.
    /// </summary>
    public static ValueTweener<Vector3, Vector3, VectorOptions> TweenMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Snapped(On(target, Tweens.To(() => target.position, v => target.position = new Vector3(v.x, target.position.y, target.position.z), new Vector3(endValue, 0f, 0f), duration)).SetRelativeAxes(target.position, 0), snapping);

    /// <summary>
    /// Works as TweenMoveX does, with axis 1: from (1, 2, 3) to 5 the end value becomes (1, 5, 3),
    /// and x and z are reread at each write.
    /// </summary>
    public static ValueTweener<Vector3, Vector3, VectorOptions> TweenMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Snapped(On(target, Tweens.To(() => target.position, v => target.position = new Vector3(target.position.x, v.y, target.position.z), new Vector3(0f, endValue, 0f), duration)).SetRelativeAxes(target.position, 1), snapping);

    /// <summary>
    /// Moves in the parent's space, so a moving parent carries the object and its goal along.
    /// </summary>
    public static ValueTweener<Vector3, Vector3, VectorOptions> TweenLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Snapped(On(target, Tweens.To(() => target.localPosition, v => target.localPosition = v, endValue, duration)), snapping);

    /// <summary>
    /// The end value is given in Euler angles while the animated value is a quaternion; the mode
    /// goes into the options after creation because the factory call does not take it.
    /// </summary>
    public static ValueTweener<Quaternion, Vector3, RotationOptions> TweenRotate(this Transform target, Vector3 endValue, float duration, TweenRotateMode mode = TweenRotateMode.Fast)
    {
        var tween = On(target, Tweens.To(() => target.rotation, q => target.rotation = q, endValue, duration));
        tween.plugOptions.rotateMode = mode;
        return tween;
    }

    /// <summary>
    /// Same as TweenRotate but relative to the parent, so turning the parent during the tween turns
    /// the result too.
    /// </summary>
    public static ValueTweener<Quaternion, Vector3, RotationOptions> TweenLocalRotate(this Transform target, Vector3 endValue, float duration, TweenRotateMode mode = TweenRotateMode.Fast)
    {
        var tween = On(target, Tweens.To(() => target.localRotation, q => target.localRotation = q, endValue, duration));
        tween.plugOptions.rotateMode = mode;
        return tween;
    }

    /// <summary>Turns in the plane until the transform's right axis points along the direction.</summary>
    public static ValueTweener<Quaternion, Vector2, NoOptions> TweenTurnTo(this Transform target, Vector2 direction, float duration) =>
        On(target, Tweens.ToDirection(() => target.rotation, q => target.rotation = q, direction, duration));

    public static ValueTweener<Vector3, Vector3, VectorOptions> TweenScale(this Transform target, Vector3 endValue, float duration) =>
        On(target, Tweens.To(() => target.localScale, v => target.localScale = v, endValue, duration));

    /// <summary>
    /// The number is the final scale on each axis, not a factor: 2 ends at (2, 2, 2) whatever the
    /// scale was before.
    /// </summary>
    public static ValueTweener<Vector3, Vector3, VectorOptions> TweenScale(this Transform target, float endValue, float duration) =>
        TweenScale(target, new Vector3(endValue, endValue, endValue), duration);

    /// <summary>Out by the punch and back to where it was, swinging <paramref name="vibrato"/> times.</summary>
    public static ValueTweener<Vector3, Vector3[], ArrayOptions> TweenPunchPosition(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // The resting place is read once, at the call. A punch started while another tween has
        // displaced the object returns to that displaced position.
        Vector3 home = target.localPosition;
        return On(target, Tweens.ToArray(() => target.localPosition, v => target.localPosition = v, Swing(home, punch, vibrato, elasticity), duration)).SetEase(Easing.OutQuad);
    }

    public static ValueTweener<Vector3, Vector3[], ArrayOptions> TweenPunchScale(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // As with the position punch, the scale at the moment of the call is what the tween comes
        // back to.
        Vector3 home = target.localScale;
        return On(target, Tweens.ToArray(() => target.localScale, v => target.localScale = v, Swing(home, punch, vibrato, elasticity), duration)).SetEase(Easing.OutQuad);
    }

    /// <summary>Random jolts of up to the strength that die down, back where it was at the end.</summary>
    public static ValueTweener<Vector3, Vector3[], ArrayOptions> TweenShakePosition(this Transform target, float duration, float strength = 1f, int vibrato = 10, int seed = 0)
    {
        // The jolts are computed around the local position held at the call, so movement made by
        // other code during the shake is overwritten by the setter.
        Vector3 home = target.localPosition;
        return On(target, Tweens.ToArray(() => target.localPosition, v => target.localPosition = v, Shake(home, strength, vibrato, seed), duration)).SetEase(Easing.Linear);
    }

    /// <summary>A jump to the end position over <paramref name="numJumps"/> arcs of the given height.</summary>
    public static ValueTweener<Vector3, Vector3[], ArrayOptions> TweenJump(this Transform target, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        Vector3 start = target.position;
        int jumps = Math.Max(1, numJumps);
        // Eight points make one arc. With two jumps there are 16 points: i = 3 gives t = 0.25, a
        // phase of 0.5 and the full height, and i = 7 is the first landing.
        const int perJump = 8;
        var points = new Vector3[jumps * perJump];
        for (int i = 0; i < points.Length; i++)
        {
            // Counting from i + 1 leaves the start out of the array and makes the last point fall
            // at t = 1, the end value.
            float t = (i + 1f) / points.Length;
            // The last point of each arc is set to 0 outright, because rounding in the phase or
            // the sine could leave a landing slightly off the straight line.
            float arc = i % perJump == perJump - 1 ? 0f : float.Sin(float.Pi * (t * jumps % 1f));
            points[i] = Vector3.LerpUnclamped(start, endValue, t) + new Vector3(0f, jumpPower * arc, 0f);
        }
        return On(target, Tweens.ToArray(() => target.position, v => target.position = v, points, duration)).SetEase(Easing.Linear);
    }

    /// <summary>
    /// The points are world positions, written through the same setter as TweenMove. The method
    /// shares its name with the TweenPath type, which is what the new expression creates.
    /// </summary>
    public static ValueTweener<Vector3, TweenPath, PathOptions> TweenPath(this Transform target, Vector3[] path, float duration, TweenPathType pathType = TweenPathType.Linear, TweenPathMode pathMode = TweenPathMode.Full3D)
    {
        var tween = On(target, Tweens.ToPath(() => target.position, v => target.position = v, new TweenPath(path, pathType), duration));
        tween.plugOptions.mode = pathMode;
        return tween;
    }

    /// <summary>
    /// The points are in the parent's space, so the whole path follows the parent.
    /// </summary>
    public static ValueTweener<Vector3, TweenPath, PathOptions> TweenLocalPath(this Transform target, Vector3[] path, float duration, TweenPathType pathType = TweenPathType.Linear, TweenPathMode pathMode = TweenPathMode.Full3D)
    {
        var tween = On(target, Tweens.ToPath(() => target.localPosition, v => target.localPosition = v, new TweenPath(path, pathType), duration));
        tween.plugOptions.mode = pathMode;
        return tween;
    }

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Snapped(On(target, Tweens.To(() => target.anchoredPosition, v => target.anchoredPosition = v, endValue, duration)), snapping);

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Snapped(On(target, Tweens.To(() => target.sizeDelta, v => target.sizeDelta = v, endValue, duration)), snapping);

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenPivot(this RectTransform target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => target.pivot, v => target.pivot = v, endValue, duration));

    /// <summary>
    /// Writes the lower anchor alone; moving both anchors together takes a second tween from
    /// TweenAnchorMax with the same duration.
    /// </summary>
    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenAnchorMin(this RectTransform target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => target.anchorMin, v => target.anchorMin = v, endValue, duration));

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenAnchorMax(this RectTransform target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => target.anchorMax, v => target.anchorMax = v, endValue, duration));

    public static ValueTweener<float, float, FloatOptions> TweenOrthoSize(this Camera target, float endValue, float duration) =>
        On(target, Tweens.To(() => target.orthographicSize, v => target.orthographicSize = v, endValue, duration));

    public static ValueTweener<float, float, FloatOptions> TweenFieldOfView(this Camera target, float endValue, float duration) =>
        On(target, Tweens.To(() => target.fieldOfView, v => target.fieldOfView = v, endValue, duration));

    public static ValueTweener<Color, Color, ColorOptions> TweenColor(this Camera target, Color endValue, float duration) =>
        On(target, Tweens.To(() => target.backgroundColor, c => target.backgroundColor = c, endValue, duration));

    public static ValueTweener<Color, Color, ColorOptions> TweenColor(this SpriteRenderer target, Color endValue, float duration) =>
        On(target, Tweens.To(() => target.color, c => target.color = c, endValue, duration));

    /// <summary>
    /// Black in the end value is only a filler: the alpha-only option keeps the sprite's own red,
    /// green and blue. Without that option the sprite would darken to black as it fades.
    /// </summary>
    public static ValueTweener<Color, Color, ColorOptions> TweenFade(this SpriteRenderer target, float endValue, float duration) =>
        AlphaOnly(On(target, Tweens.To(() => target.color, c => target.color = c, new Color(0f, 0f, 0f, endValue), duration)));

    /// <summary>
    /// The group's alpha is a plain number, so no colour options are needed here.
    /// </summary>
    public static ValueTweener<float, float, FloatOptions> TweenFade(this CanvasGroup target, float endValue, float duration) =>
        On(target, Tweens.To(() => target.alpha, a => target.alpha = a, endValue, duration));

    /// <summary>
    /// Being generic, it returns the same concrete tween type it was given, which lets the callers
    /// reach plugOptions and chain further calls.
    /// </summary>
    internal static T On<T>(object target, T tween)
        where T : Tween
    {
        tween.target = target;
        return tween;
    }

    internal static ValueTweener<Color, Color, ColorOptions> AlphaOnly(ValueTweener<Color, Color, ColorOptions> tween)
    {
        tween.plugOptions.alphaOnly = true;
        return tween;
    }

    /// <summary>
    /// Serves both two- and three-component vectors, since they share VectorOptions. The flag is
    /// written even when false.
    /// </summary>
    static ValueTweener<TValue, TStore, VectorOptions> Snapped<TValue, TStore>(ValueTweener<TValue, TStore, VectorOptions> tween, bool snapping)
    {
        tween.plugOptions.snapping = snapping;
        return tween;
    }

    /// <summary>A one-axis move keeps the other axes of the current position at its end.</summary>
    static ValueTweener<Vector3, Vector3, VectorOptions> SetRelativeAxes(this ValueTweener<Vector3, Vector3, VectorOptions> tween, Vector3 now, int axis)
    {
        // Starts from the current position and takes over the one animated axis: now (1, 2, 3),
        // axis 0 and an end value of (5, 0, 0) give (5, 2, 3).
        Vector3 end = now;
        end[axis] = tween.endValue[axis];
        tween.endValue = end;
        return tween;
    }

    static Vector3[] Swing(Vector3 home, Vector3 punch, int vibrato, float elasticity)
    {
        // At least two swings are made, so a zero or negative vibrato still gives a valid array.
        // The extra slot holds the return home.
        int count = Math.Max(2, vibrato);
        var points = new Vector3[count + 1];
        for (int i = 0; i < count; i++)
        {
            // The cast keeps the division fractional; whole-number division would give 0 for each
            // i and the swings would not fade.
            float fade = 1f - (float)i / count;
            // Even points go along the punch and odd ones against it, scaled by elasticity. With
            // vibrato 4 and elasticity 0.5 the factors are 1, -0.375, 0.5, -0.125; with elasticity
            // 0 the odd points lie at home and nothing swings past it.
            float sign = i % 2 == 0 ? 1f : -Math.Clamp(elasticity, 0f, 1f);
            points[i] = home + punch * (fade * sign);
        }
        points[count] = home;
        return points;
    }

    static Vector3[] Shake(Vector3 home, float strength, int vibrato, int seed)
    {
        // The same seed repeats the same jolts, so calls that leave the seed at 0 share one
        // pattern; pass different seeds to vary it.
        var random = new Random(seed);
        int count = Math.Max(2, vibrato);
        var points = new Vector3[count + 1];
        for (int i = 0; i < count; i++)
        {
            // The limit falls evenly from the full strength: with vibrato 10, point 5 may stray by
            // half of it and point 9 by a tenth.
            float fade = strength * (1f - (float)i / count);
            // Each random factor lies between -1 and 1, and x and y are drawn separately, so the
            // limit holds per axis and a diagonal jolt can be longer. Z is left alone.
            points[i] = home + new Vector3((float)(random.NextDouble() * 2 - 1) * fade, (float)(random.NextDouble() * 2 - 1) * fade, 0f);
        }
        // The exact home value comes last, so no random offset remains when the shake ends.
        points[count] = home;
        return points;
    }
}
