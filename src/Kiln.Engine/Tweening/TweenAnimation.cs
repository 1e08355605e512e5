using KilnEngine.Rendering;
using KilnEngine.UI;

namespace KilnEngine.Tweening;

/// <summary>
/// A tween set up on a scene object: what it animates on which target, for how long, with which ease and loops,
/// to which end value. It makes its tween when it starts (playing it when <see cref="autoPlay"/> is set) and
/// kills it when it is destroyed; its play controls act on that tween, or on all tweens of an id.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType;

    /// <summary>The component animated; the transform of this object when none is set.</summary>
    public Component? target;

    public float duration = 1f;
    public float delay;
    public Easing easeType = Easing.OutQuad;
    public int loops = 1;
    public TweenLoop loopType;
    public string id = string.Empty;
    public bool isRelative;
    public bool isFrom;
    public bool autoPlay = true;
    public bool autoKill = true;
    public Vector3 endValueV3;
    public Vector2 endValueV2;
    public float endValueFloat;
    public Color endValueColor = Color.white;
    public string endValueString = string.Empty;

    public Signal onStart = new();
    public Signal onPlay = new();
    public Signal onComplete = new();
    public Signal onStepComplete = new();
    public Signal onRewind = new();

    /// <summary>Raised when a component is set back to its defaults.</summary>
    public static event Action<TweenAnimation>? OnReset;

    /// <summary>The tween the component made; null before it starts and after it is killed.</summary>
    public Tween? tween { get; private set; }

    /// <summary>The kind of target the component animates: the name of the most specific component type it knows.</summary>
    public static string TargetTypeOf(Component target) => target switch
    {
        Image => nameof(Image),
        Text => nameof(Text),
        SpriteRenderer => nameof(SpriteRenderer),
        CanvasGroup => nameof(CanvasGroup),
        RectTransform => nameof(RectTransform),
        Transform => nameof(Transform),
        null => "None",
        _ => target.GetType().Name,
    };

    public static void Reset(TweenAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        animation.duration = 1f;
        animation.delay = 0f;
        animation.easeType = Easing.OutQuad;
        animation.loops = 1;
        animation.loopType = TweenLoop.Restart;
        OnReset?.Invoke(animation);
    }

    /// <summary>Makes the tween (killing the one made before), paused unless <see cref="autoPlay"/> is set.</summary>
    public Tween CreateTween()
    {
        tween?.KillCore(false);
        Tween made = Make(target ?? transform);
        made.SetDelay(delay).SetEase(easeType).SetLoops(loops, loopType).SetAutoKill(autoKill).SetRelative(isRelative);
        if (isFrom && made is Tweener tweener)
        {
            tweener.From(isRelative);
        }
        made.id = string.IsNullOrEmpty(id) ? null : id;
        made.onStart = onStart.Invoke;
        made.onPlay = onPlay.Invoke;
        made.onComplete = onComplete.Invoke;
        made.onStepComplete = onStepComplete.Invoke;
        made.onRewind = onRewind.Invoke;
        made.onKill = () => tween = tween == made ? null : tween;
        if (!autoPlay)
        {
            made.Pause();
        }
        tween = made;
        return made;
    }

    public void TweenPlay() => tween?.PlayCore();

    public void TweenPause() => tween?.PauseCore();

    public void TweenTogglePause() => tween?.TogglePause();

    public void TweenPlayForward() => tween?.PlayForward();

    public void TweenPlayBackwards() => tween?.PlayBackwards();

    public void TweenRestart(bool includeDelay = true) => tween?.RestartCore(includeDelay);

    public void TweenRewind(bool includeDelay = true) => tween?.RewindCore(includeDelay);

    public void TweenComplete() => tween?.CompleteCore();

    public void TweenKill(bool complete = false) => tween?.KillCore(complete);

    public int TweenPlayById(string tweenId) => Tweens.Play(tweenId);

    public int TweenPauseById(string tweenId) => Tweens.Pause(tweenId);

    public int TweenRestartById(string tweenId) => Tweens.Restart(tweenId);

    public int TweenRewindById(string tweenId) => Tweens.Rewind(tweenId);

    public int TweenCompleteById(string tweenId) => Tweens.Complete(tweenId);

    public int TweenKillById(string tweenId) => Tweens.Kill(tweenId);

    void OnStart() => CreateTween();

    void OnDestroyed() => tween?.KillCore(false);

    Tween Make(Component on)
    {
        Transform t = on as Transform ?? on.transform;
        return animationType switch
        {
            TweenAnimationType.Move => t.TweenMove(endValueV3, duration),
            TweenAnimationType.LocalMove => t.TweenLocalMove(endValueV3, duration),
            TweenAnimationType.Rotate => t.TweenRotate(endValueV3, duration),
            TweenAnimationType.LocalRotate => t.TweenLocalRotate(endValueV3, duration),
            TweenAnimationType.Scale => t.TweenScale(endValueV3, duration),
            TweenAnimationType.AnchorPos when t is RectTransform rect => rect.TweenAnchorPos(endValueV2, duration),
            TweenAnimationType.Color when on is SpriteRenderer sprite => sprite.TweenColor(endValueColor, duration),
            TweenAnimationType.Color when on is Graphic graphic => EngineTweenShortcuts.On(graphic, Tweens.To(() => graphic.color, c => graphic.color = c, endValueColor, duration)),
            TweenAnimationType.Fade when on is SpriteRenderer sprite => sprite.TweenFade(endValueFloat, duration),
            TweenAnimationType.Fade when on is CanvasGroup group => group.TweenFade(endValueFloat, duration),
            TweenAnimationType.Fade when on is Graphic graphic => EngineTweenShortcuts.AlphaOnly(EngineTweenShortcuts.On(graphic, Tweens.To(() => graphic.color, c => graphic.color = c, new Color(0f, 0f, 0f, endValueFloat), duration))),
            TweenAnimationType.FillAmount when on is Image image => image.TweenFillAmount(endValueFloat, duration),
            TweenAnimationType.Text when on is Text text => text.TweenText(endValueString, duration),
            _ => throw new InvalidOperationException($"a {animationType} animation cannot run on a {TargetTypeOf(on)}"),
        };
    }
}
