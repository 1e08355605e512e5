/*
 * Turns a loop position into a value and hands it to the setter, leaving the arithmetic on the
 * stored type to a plugin. Startup fixes the start, end and change once, from the getter and the
 * from and relative flags; Apply then evaluates them on each step. The Change methods replace
 * those values, mark them as set so that Startup leaves them alone, and rewind.
 */
namespace KilnEngine.Tweening;

/// <summary>
/// A typed tweener: animates a value of <typeparamref name="TValue"/> through its getter and setter between a
/// start and an end stored as <typeparamref name="TStore"/> (the same type, or the points of an array or path),
/// with options of <typeparamref name="TOptions"/>. The start is read from the getter at the first step.
/// </summary>
public sealed class ValueTweener<TValue, TStore, TOptions> : Tweener, IFromable
    where TOptions : struct
{
    public TStore startValue;
    public TStore endValue;
    /// <summary>
    /// Derived from startValue and endValue by the plugin, so it must be worked out again whenever
    /// either changes.
    /// </summary>
    public TStore changeValue;
    public TOptions plugOptions;
    public TweenGetter<TValue> getter;
    public TweenSetter<TValue> setter;

    readonly TweenPlugin<TValue, TStore, TOptions> _plugin;
    /// <summary>
    /// The last waypoint reported; -1 lets waypoint 0 count as a change.
    /// </summary>
    int _waypoint = -1;
    bool _valuesSet;

    internal ValueTweener(TweenGetter<TValue> getter, TweenSetter<TValue> setter, TStore end, float duration, TweenPlugin<TValue, TStore, TOptions> plugin)
    {
        this.getter = getter;
        this.setter = setter;
        _plugin = plugin;
        endValue = end;
        startValue = end;
        changeValue = end;
        SetDuration(duration);
    }

    private protected override void Startup()
    {
        // A second pass would add a relative end twice: with numbers, a start of 2 and an end of 3
        // give 5, then 8.
        if (_valuesSet)
        {
            return;
        }
        _valuesSet = true;
        TStore current = _plugin.FromValue(getter(), endValue);
        // With numbers, a current value of 10 and a given value of 4 run from 4 to 10, or from 14
        // to 10 when relative.
        if (IsFrom)
        {
            TStore from = IsRelative ? _plugin.Add(current, endValue) : endValue;
            endValue = current;
            startValue = from;
        }
        else
        {
            startValue = current;
            if (IsRelative)
            {
                endValue = _plugin.Add(current, endValue);
            }
        }
        changeValue = _plugin.Change(startValue, endValue);
    }

    private protected override void Apply(float loopPosition, int loopIndex, bool fromUpdate)
    {
        float progress = Progress(loopPosition);
        TStore start = LoopType == TweenLoop.Incremental ? _plugin.Offset(startValue, changeValue, loopIndex) : startValue;
        setter(_plugin.Evaluate(plugOptions, start, endValue, changeValue, progress));
        int waypoint = _plugin.Waypoint(changeValue, progress);
        // A negative index means there is nothing to report. The setter has already run, so
        // listeners see the new value.
        if (waypoint >= 0 && waypoint != _waypoint)
        {
            _waypoint = waypoint;
            onWaypointChange?.Invoke(waypoint);
        }
    }

    public override Tweener ChangeStartValue(object value, float newDuration = -1f)
    {
        _valuesSet = true;
        startValue = _plugin.Convert(value);
        changeValue = _plugin.Change(startValue, endValue);
        return Renewed(newDuration);
    }

    public override Tweener ChangeEndValue(object value, float newDuration = -1f, bool snapStartValue = false)
    {
        // Must run before endValue is replaced, since FromValue is given the old end.
        if (snapStartValue || !_valuesSet)
        {
            _valuesSet = true;
            startValue = _plugin.FromValue(getter(), endValue);
        }
        endValue = _plugin.Convert(value);
        changeValue = _plugin.Change(startValue, endValue);
        return Renewed(newDuration);
    }

    public override Tweener ChangeValues(object startValue, object endValue, float newDuration = -1f)
    {
        _valuesSet = true;
        this.startValue = _plugin.Convert(startValue);
        this.endValue = _plugin.Convert(endValue);
        changeValue = _plugin.Change(this.startValue, this.endValue);
        return Renewed(newDuration);
    }

    /// <summary>Runs from the value given to the current one (relative: from the current one plus it).</summary>
    void IFromable.MakeFrom(bool relative)
    {
        // Only sets flags; Startup does the swap, so this has to come before the values are set.
        IsFrom = true;
        IsRelative = relative;
    }

    Tweener Renewed(float newDuration)
    {
        // A negative duration keeps the present one, while zero is applied.
        if (newDuration >= 0f)
        {
            SetDuration(newDuration);
        }
        GotoCore(0f, IsPlaying);
        return this;
    }
}
