namespace KilnEngine.Tweening;

/// <summary>Control of the tweens whose target is this component (the tweens its shortcuts made); each returns how many it reached.</summary>
public static class TargetTweenControl
{
    public static int TweenComplete(this Component target) => Tweens.Complete(target);

    public static int TweenFlip(this Component target) => Tweens.Flip(target);

    public static int TweenGoto(this Component target, float position, bool andPlay = false) => Tweens.Goto(target, position, andPlay);

    public static int TweenKill(this Component target, bool complete = false) => Tweens.Kill(target, complete);

    public static int TweenPause(this Component target) => Tweens.Pause(target);

    public static int TweenPlay(this Component target) => Tweens.Play(target);

    public static int TweenPlayBackwards(this Component target) => Tweens.PlayBackwards(target);

    public static int TweenPlayForward(this Component target) => Tweens.PlayForward(target);

    public static int TweenRestart(this Component target, bool includeDelay = true) => Tweens.Restart(target, includeDelay);

    public static int TweenRewind(this Component target, bool includeDelay = true) => Tweens.Rewind(target, includeDelay);

    /// <summary>Plays the tweens backwards to their start from where they are.</summary>
    public static int TweenSmoothRewind(this Component target) => Tweens.PlayBackwards(target);

    public static int TweenTogglePause(this Component target) => Tweens.TogglePause(target);
}
