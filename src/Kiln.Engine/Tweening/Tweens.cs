/*
 * Makes tweens and controls them in groups. Each factory pairs a getter and setter with the plugin
 * for its kind of value and hands the tween to Start, which lists it in the current world's
 * TweenState and plays it if auto play is on. Group control runs through Each, which acts on the
 * tweens that Matching picks from that list. A tween placed in a sequence leaves the list, so
 * group calls and queries see the sequence and not the tweens inside it.
 */
#pragma warning disable CA1822 // an instance of the entry points exists for the scripts' constructor; every member is static
namespace KilnEngine.Tweening;

/// <summary>
/// The tweening package's entry points: defaults for new tweens, generic tweens between a getter and a setter,
/// sequences, and control and queries of all tweens or of those whose id or target matches. Tweens advance after
/// the update callbacks of every frame, by scaled or unscaled time.
/// </summary>
public sealed class Tweens
{
    /// <summary>
    /// Also stands in for Easing.Unset when SetEase is called.
    /// </summary>
    public static Easing defaultEase = Easing.OutQuad;
    public static bool defaultAutoKill = true;
    /// <summary>
    /// Read in Start, so a change affects tweens made afterwards and not those already listed.
    /// </summary>
    public static bool defaultAutoPlay = true;
    public static TweenLoop defaultLoopType = TweenLoop.Restart;
    public static bool defaultTimeScaleIndependent;

    /// <summary>Multiplies the time every tween advances by.</summary>
    public static float timeScale = 1f;

    /// <summary>The defaults a fresh process starts with.</summary>
    internal static void ResetDefaults()
    {
        // These values repeat the field initializers above; a default changed in one place must
        // change in the other, or a reset would differ from a fresh start.
        defaultEase = Easing.OutQuad;
        defaultAutoKill = true;
        defaultAutoPlay = true;
        defaultLoopType = TweenLoop.Restart;
        defaultTimeScaleIndependent = false;
        timeScale = 1f;
    }

    /// <summary>
    /// The return type carries the value, stored and option types, which is what lets a following
    /// SetOptions find its overload.
    /// </summary>
    public static ValueTweener<float, float, FloatOptions> To(TweenGetter<float> getter, TweenSetter<float> setter, float endValue, float duration) =>
        Start(new ValueTweener<float, float, FloatOptions>(getter, setter, endValue, duration, FloatPlugin.Instance));

    public static ValueTweener<Vector2, Vector2, VectorOptions> To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 endValue, float duration) =>
        Start(new ValueTweener<Vector2, Vector2, VectorOptions>(getter, setter, endValue, duration, Vector2Plugin.Instance));

    public static ValueTweener<Vector3, Vector3, VectorOptions> To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 endValue, float duration) =>
        Start(new ValueTweener<Vector3, Vector3, VectorOptions>(getter, setter, endValue, duration, Vector3Plugin.Instance));

    public static ValueTweener<Color, Color, ColorOptions> To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color endValue, float duration) =>
        Start(new ValueTweener<Color, Color, ColorOptions>(getter, setter, endValue, duration, ColorPlugin.Instance));

    /// <summary>
    /// The end is kept as angles because a quaternion cannot tell a turn of 720 degrees from none.
    /// </summary>
    public static ValueTweener<Quaternion, Vector3, RotationOptions> To(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Vector3 endAngles, float duration) =>
        Start(new ValueTweener<Quaternion, Vector3, RotationOptions>(getter, setter, endAngles, duration, EulerPlugin.Instance));

    /// <summary>
    /// A null end text is treated as empty, so the tweener is not given null.
    /// </summary>
    public static ValueTweener<string, string, TextOptions> To(TweenGetter<string> getter, TweenSetter<string> setter, string endValue, float duration) =>
        Start(new ValueTweener<string, string, TextOptions>(getter, setter, endValue ?? string.Empty, duration, TextPlugin.Instance));

    /// <summary>Turns in the plane from the current direction to the one given.</summary>
    public static ValueTweener<Quaternion, Vector2, NoOptions> ToDirection(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Vector2 endDirection, float duration) =>
        Start(new ValueTweener<Quaternion, Vector2, NoOptions>(getter, setter, endDirection, duration, DirectionPlugin.Instance));

    /// <summary>Through the points in turn, each segment an equal share of the duration.</summary>
    public static ValueTweener<Vector3, Vector3[], ArrayOptions> ToArray(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3[] points, float duration) =>
        Start(new ValueTweener<Vector3, Vector3[], ArrayOptions>(getter, setter, points, duration, ArrayPlugin.Instance));

    /// <summary>
    /// The duration covers the whole path; TweenPath measures by length, so long segments take a
    /// larger share of it than short ones.
    /// </summary>
    public static ValueTweener<Vector3, TweenPath, PathOptions> ToPath(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, TweenPath path, float duration) =>
        Start(new ValueTweener<Vector3, TweenPath, PathOptions>(getter, setter, path, duration, PathPlugin.Instance));

    /// <summary>An empty sequence, playing; fill it with the sequence settings.</summary>
    public static TweenSequence Sequence() => Start(new TweenSequence());

    /// <summary>
    /// Like the other group calls, returns how many tweens matched, not how many changed state: a
    /// tween that was already playing is counted too.
    /// </summary>
    public static int Play(object idOrTarget) => Each(idOrTarget, t => t.PlayCore());

    public static int Pause(object idOrTarget) => Each(idOrTarget, t => t.PauseCore());

    /// <summary>
    /// Decided tween by tween, so in a mixed group the playing ones pause and the paused ones play.
    /// </summary>
    public static int TogglePause(object idOrTarget) => Each(idOrTarget, t => { if (t.IsPlaying) t.PauseCore(); else t.PlayCore(); });

    public static int Restart(object idOrTarget, bool includeDelay = true) => Each(idOrTarget, t => t.RestartCore(includeDelay));

    public static int Rewind(object idOrTarget, bool includeDelay = true) => Each(idOrTarget, t => t.RewindCore(includeDelay));

    public static int Complete(object idOrTarget) => Each(idOrTarget, t => t.CompleteCore());

    public static int Kill(object idOrTarget, bool complete = false) => Each(idOrTarget, t => t.KillCore(complete));

    /// <summary>
    /// Only turns the direction round; a paused tween is not started by it.
    /// </summary>
    public static int Flip(object idOrTarget) => Each(idOrTarget, t => t.isBackwards = !t.isBackwards);

    /// <summary>
    /// Each match gets the same position in seconds, so tweens of different lengths land at
    /// different shares of their run.
    /// </summary>
    public static int Goto(object idOrTarget, float position, bool andPlay = false) => Each(idOrTarget, t => t.GotoCore(position, andPlay));

    public static int PlayForward(object idOrTarget) => Each(idOrTarget, t => { t.isBackwards = false; t.PlayCore(); });

    public static int PlayBackwards(object idOrTarget) => Each(idOrTarget, t => { t.isBackwards = true; t.PlayCore(); });

    /// <summary>
    /// The null key makes Matching accept every listed tween; the other calls ending in All rely on
    /// the same rule.
    /// </summary>
    public static int PlayAll() => Each(null, t => t.PlayCore());

    public static int PauseAll() => Each(null, t => t.PauseCore());

    public static int RestartAll(bool includeDelay = true) => Each(null, t => t.RestartCore(includeDelay));

    public static int RewindAll(bool includeDelay = true) => Each(null, t => t.RewindCore(includeDelay));

    public static int CompleteAll() => Each(null, t => t.CompleteCore());

    public static int KillAll(bool complete = false) => Each(null, t => t.KillCore(complete));

    /// <summary>Whether a live tween has this id or target (and, when asked, is playing).</summary>
    public static bool IsTweening(object idOrTarget, bool alsoCheckIfIsPlaying = false) =>
        Matching(idOrTarget).Any(t => !alsoCheckIfIsPlaying || t.IsPlaying);

    /// <summary>
    /// A sequence counts as one, however many tweens it holds.
    /// </summary>
    public static int TotalActiveTweens() => TweenState.Current.Tweens.Count;

    public static int TotalPlayingTweens() => TweenState.Current.Tweens.Count(t => t.IsPlaying);

    public static Tween[] PlayingTweens() => TweenState.Current.Tweens.Where(t => t.IsPlaying).ToArray();

    /// <summary>
    /// Takes whatever is listed and not playing, so this and PlayingTweens together cover the whole
    /// list.
    /// </summary>
    public static Tween[] PausedTweens() => TweenState.Current.Tweens.Where(t => !t.IsPlaying).ToArray();

    /// <summary>
    /// Compares ids only, and null is an ordinary key here: it finds tweens without an id, not all
    /// tweens.
    /// </summary>
    public static Tween[] TweensById(object id) => TweenState.Current.Tweens.Where(t => Equals(t.id, id)).ToArray();

    public static Tween[] TweensByTarget(object target) => TweenState.Current.Tweens.Where(t => Equals(t.target, target)).ToArray();

    /// <summary>
    /// Equals compares by value, so a boxed 5 finds an id of 5 and equal strings match. One key is
    /// tried against both id and target. The query is lazy and reads the live list while it is
    /// enumerated.
    /// </summary>
    static IEnumerable<Tween> Matching(object? idOrTarget) =>
        TweenState.Current.Tweens.Where(t => idOrTarget == null || Equals(t.id, idOrTarget) || Equals(t.target, idOrTarget));

    static int Each(object? idOrTarget, Action<Tween> action)
    {
        // The copy is needed because an action may run callbacks that make or kill tweens, and
        // changing the list during enumeration would throw.
        Tween[] matched = Matching(idOrTarget).ToArray();
        foreach (Tween tween in matched)
        {
            action(tween);
        }
        return matched.Length;
    }

    internal static T Start<T>(T tween)
        where T : Tween
    {
        // Listing the tween is what makes it advance each frame; adding it to a sequence later
        // takes it out again.
        TweenState.Current.Add(tween);
        // With auto play off the tween is still listed, so PlayAll or a call by id can start it
        // later.
        if (defaultAutoPlay)
        {
            tween.PlayCore();
        }
        return tween;
    }
}
