namespace KilnEngine.Tweening;

/// <summary>A tween of one value between a start and an end; the typed tweeners are <see cref="ValueTweener{TValue, TStore, TOptions}"/>.</summary>
public abstract class Tweener : Tween
{
    private protected Tweener()
    {
    }

    /// <summary>Starts again from this value (of the tweener's kind), optionally with a new duration.</summary>
    public abstract Tweener ChangeStartValue(object value, float newDuration = -1f);

    /// <summary>Ends at this value instead; with <paramref name="snapStartValue"/> the start becomes the current value.</summary>
    public abstract Tweener ChangeEndValue(object value, float newDuration = -1f, bool snapStartValue = false);

    public abstract Tweener ChangeValues(object startValue, object endValue, float newDuration = -1f);
}
