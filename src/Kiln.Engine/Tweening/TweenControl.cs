namespace KilnEngine.Tweening;

/// <summary>Play control and queries of one tween.</summary>
public static class TweenControl
{
    public static void Play(this Tween tween) => tween.PlayCore();

    public static void Pause(this Tween tween) => tween.PauseCore();

    public static void TogglePause(this Tween tween)
    {
        if (tween.IsPlaying)
        {
            tween.PauseCore();
        }
        else
        {
            tween.PlayCore();
        }
    }

    public static void PlayForward(this Tween tween)
    {
        tween.isBackwards = false;
        tween.PlayCore();
    }

    public static void PlayBackwards(this Tween tween)
    {
        tween.isBackwards = true;
        tween.PlayCore();
    }

    public static void Flip(this Tween tween) => tween.isBackwards = !tween.isBackwards;

    public static void Restart(this Tween tween, bool includeDelay = true) => tween.RestartCore(includeDelay);

    public static void Rewind(this Tween tween, bool includeDelay = true) => tween.RewindCore(includeDelay);

    /// <summary>Jumps to the end (a tween that loops for ever has none and stays as it is).</summary>
    public static void Complete(this Tween tween) => tween.CompleteCore();

    public static void Kill(this Tween tween, bool complete = false) => tween.KillCore(complete);

    /// <summary>Jumps to a time of all loops and plays on from there or stays paused.</summary>
    public static void Goto(this Tween tween, float position, bool andPlay = false) => tween.GotoCore(position, andPlay);

    public static bool IsActive(this Tween tween) => tween.IsActive;

    public static bool IsPlaying(this Tween tween) => tween.IsPlaying;

    public static bool IsComplete(this Tween tween) => tween.IsComplete;

    public static bool IsBackwards(this Tween tween) => tween.isBackwards;

    /// <param name="includeLoops">Seconds into all loops rather than into the current one.</param>
    public static float Elapsed(this Tween tween, bool includeLoops = true) => includeLoops ? tween.FullPosition : tween.Position;

    public static float ElapsedPercentage(this Tween tween, bool includeLoops = true) =>
        includeLoops
            ? (tween.IsInfinite || tween.FullDuration <= 0f ? (tween.IsComplete ? 1f : 0f) : tween.FullPosition / tween.FullDuration)
            : (tween.Duration <= 0f ? (tween.IsComplete ? 1f : 0f) : tween.Position / tween.Duration);

    public static float Duration(this Tween tween, bool includeLoops = true) => includeLoops ? tween.FullDuration : tween.Duration;

    public static int Loops(this Tween tween) => tween.Loops;

    public static int CompletedLoops(this Tween tween) => tween.CompletedLoops;

    public static float Delay(this Tween tween) => tween.Delay;

    /// <summary>A routine step that waits until the tween completes or is killed.</summary>
    public static WaitUntil WaitForCompletion(this Tween tween) => new(() => !tween.IsActive || tween.IsComplete);

    /// <summary>A routine step that waits until the tween is killed.</summary>
    public static WaitUntil WaitForKill(this Tween tween) => new(() => !tween.IsActive);

    /// <summary>The length of a path tween's path; 0 for other tweens.</summary>
    public static float PathLength(this Tween tween) =>
        tween is ValueTweener<Vector3, TweenPath, PathOptions> path ? path.changeValue?.Length ?? 0f : 0f;
}
