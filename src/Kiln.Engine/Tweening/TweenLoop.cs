namespace KilnEngine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum TweenLoop
{
    /// <summary>From the start value again.</summary>
    Restart,

    /// <summary>Back and forth: every second loop runs from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}
