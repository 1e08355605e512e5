namespace KilnEngine.Tweening;

/// <summary>The arithmetic of one kind of tweened value: how it is stored, changed and evaluated at a progress.</summary>
internal abstract class TweenPlugin<TValue, TStore, TOptions>
    where TOptions : struct
{
    /// <summary>The stored form of a current value (a path or an array tween starts at the first point given).</summary>
    public abstract TStore FromValue(TValue value, TStore end);

    public abstract TStore Add(TStore a, TStore b);

    public abstract TStore Change(TStore start, TStore end);

    /// <summary>The start of loop <paramref name="loops"/> of an incremental tween.</summary>
    public virtual TStore Offset(TStore start, TStore change, int loops) => start;

    public abstract TValue Evaluate(in TOptions options, TStore start, TStore end, TStore change, float progress);

    /// <summary>The waypoint reached at a progress; −1 for tweens without waypoints.</summary>
    public virtual int Waypoint(TStore change, float progress) => -1;

    public abstract TStore Convert(object value);
}
