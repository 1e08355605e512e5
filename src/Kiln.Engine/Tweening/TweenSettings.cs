/*
 * Stores settings and callbacks on a tween and lays out sequences, handing back the same tween so
 * that calls chain. Every setter goes through With, which skips a tween that is no longer active.
 * Those that could upset a sequence's layout go through Unlocked first, which throws for a tween
 * already placed in one. The sequence builders apply the same check to the sequence being filled
 * and leave the placing to TweenSequence.
 */
using KilnEngine.Animation;

namespace KilnEngine.Tweening;

/// <summary>The chained settings and callbacks of any tween, and the building of sequences; each returns its tween.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object id) where T : Tween => With(tween, t => t.id = id);

    public static T SetTarget<T>(this T tween, object target) where T : Tween => With(tween, t => t.target = target);

    /// <param name="loops">−1 loops for ever.</param>
    public static T SetLoops<T>(this T tween, int loops, TweenLoop loopType = TweenLoop.Restart) where T : Tween =>
        Unlocked(tween, t =>
        {
            // Zero becomes one run and anything below −1 becomes −1, so −5 loops for ever and 3
            // stays 3.
            t.Loops = loops == 0 ? 1 : Math.Max(-1, loops);
            t.LoopType = loopType;
        });

    public static T SetEase<T>(this T tween, Easing ease, float overshootOrAmplitude = 1.70158f, float period = 0f) where T : Tween =>
        With(tween, t =>
        {
            // Unset is resolved now, so a later change of the default does not reach this tween.
            t.Ease = ease == Easing.Unset ? Tweens.defaultEase : ease;
            t.easeOvershootOrAmplitude = overshootOrAmplitude;
            t.easePeriod = period;
        });

    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween =>
        With(tween, t =>
        {
            // The curve is stored together with the Custom marker; choosing a named ease later
            // replaces the marker but leaves the curve in place.
            t.Ease = Easing.Custom;
            t.CustomEase = curve;
        });

    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween => Unlocked(tween, t => t.AutoKill = autoKill);

    /// <summary>
    /// A sequence reserves the delay plus the full duration when a tween is added, so the delay
    /// must be settled before that. Negative delays count as 0.
    /// </summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween => Unlocked(tween, t => t.Delay = Math.Max(0f, delay));

    /// <summary>The end value is added to the start value rather than reached.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween => With(tween, t => t.IsRelative = relative);

    /// <summary>Runs by unscaled time when set, so that pausing the game's time does not stop it.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween => With(tween, t => t.IgnoreTimeScale = ignoreTimeScale);

    /// <summary>
    /// This and the callback setters below assign rather than combine: a second call replaces the
    /// first callback, and null removes it.
    /// </summary>
    public static T OnStart<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onStart = action);

    public static T OnPlay<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onPlay = action);

    public static T OnPause<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onPause = action);

    public static T OnRewind<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onRewind = action);

    public static T OnUpdate<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onUpdate = action);

    public static T OnStepComplete<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onStepComplete = action);

    public static T OnComplete<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onComplete = action);

    public static T OnKill<T>(this T tween, TweenCallback action) where T : Tween => With(tween, t => t.onKill = action);

    public static T OnWaypointChange<T>(this T tween, TweenWaypointCallback action) where T : Tween => With(tween, t => t.onWaypointChange = action);

    /// <summary>Runs from the value given to the current one instead of from the current one to it.</summary>
    public static T From<T>(this T tweener, bool isRelative = false) where T : Tweener => Unlocked(tweener, t =>
    {
        // The constraint admits any Tweener, so whether this one can swap its ends is only known
        // at run time.
        if (t is not IFromable fromable)
        {
            throw new InvalidOperationException("this tweener cannot run from its end value");
        }
        fromable.MakeFrom(isRelative);
    });

    /// <summary>
    /// Starts at the sequence's present end, which also becomes the time that a following Join
    /// uses.
    /// </summary>
    public static TweenSequence Append(this TweenSequence sequence, Tween tween) => Unlocked(sequence, s => s.AppendTween(tween));

    /// <summary>
    /// Moves everything present later by the new tween's delay and full duration. Prepending 1
    /// second to a 2 second tween puts that tween at 1 and makes the sequence 3 long; a following
    /// Join then starts at 0.
    /// </summary>
    public static TweenSequence Prepend(this TweenSequence sequence, Tween tween) => Unlocked(sequence, s => s.PrependTween(tween));

    /// <summary>
    /// Starts together with the last appended tween, or at 0 when nothing was appended or prepended
    /// yet.
    /// </summary>
    public static TweenSequence Join(this TweenSequence sequence, Tween tween) => Unlocked(sequence, s => s.JoinTween(tween));

    /// <summary>
    /// A negative position counts as 0. The tween may overlap others, and the time used by Join
    /// does not move.
    /// </summary>
    public static TweenSequence Insert(this TweenSequence sequence, float atPosition, Tween tween) => Unlocked(sequence, s => s.InsertAt(atPosition, tween));

    /// <summary>
    /// Only the end moves, so the next Append waits while a Join still starts with the last
    /// appended tween.
    /// </summary>
    public static TweenSequence AppendInterval(this TweenSequence sequence, float interval) => Unlocked(sequence, s => s.AddIntervalAtEnd(interval));

    public static TweenSequence PrependInterval(this TweenSequence sequence, float interval) => Unlocked(sequence, s => s.AddIntervalAtStart(interval));

    public static TweenSequence AppendCallback(this TweenSequence sequence, TweenCallback callback) => Unlocked(sequence, s => s.AddCallbackAtEnd(callback));

    public static TweenSequence PrependCallback(this TweenSequence sequence, TweenCallback callback) => Unlocked(sequence, s => s.AddCallbackAtStart(callback));

    /// <summary>
    /// A position past the end lengthens the sequence, so that its time line reaches the callback.
    /// </summary>
    public static TweenSequence InsertCallback(this TweenSequence sequence, float atPosition, TweenCallback callback) =>
        Unlocked(sequence, s => s.InsertCallbackAt(atPosition, callback));

    static T With<T>(T tween, Action<T> set) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        // A killed tween is returned untouched, so a chain on it goes on without an exception and
        // without effect.
        if (tween.IsActive)
        {
            set(tween);
        }
        return tween;
    }

    /// <summary>Settings that change a tween's length may not touch a tween a sequence already placed.</summary>
    static T Unlocked<T>(T tween, Action<T> set) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        // The sequence worked out its length when the tween was added and does not measure it
        // again, so a later timing change would leave the layout wrong.
        if (tween.Locked)
        {
            throw new InvalidOperationException("a tween inside a sequence takes no more timing settings: set them before adding it");
        }
        return With(tween, set);
    }
}
