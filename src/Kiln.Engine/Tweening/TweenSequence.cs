using System.Globalization;

namespace KilnEngine.Tweening;

/// <summary>
/// A tween made of tweens, intervals and callbacks laid out on its own time line: appended one after another,
/// joined to the last appended, inserted at a time, or prepended (moving everything later). The tweens in it
/// have no life of their own: the sequence drives, loops and kills them.
/// </summary>
public sealed class TweenSequence : Tween
{
    /// <summary>
    /// How many sequences deep a tween may sit. A frame moves a sequence's tweens by nesting, on the thread's stack,
    /// and scripts nest sequences, so a chain must stay short enough for every move to fit the stack.
    /// </summary>
    internal const int MaxNesting = 100;

    readonly List<(float Start, Tween Tween)> _items = [];
    readonly List<(float At, TweenCallback Callback)> _callbacks = [];
    float _lastAppended;
    float _lastPosition;

    internal TweenSequence()
    {
    }

    /// <summary>The tweens of the sequence with their start times, in the order they were added.</summary>
    public IReadOnlyList<(float Start, Tween Tween)> Items => _items;

    internal void InsertAt(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Sequence != null || !tween.IsActive)
        {
            throw new InvalidOperationException("a tween can join one sequence only, and only while it is alive");
        }
        if (tween.IsInfinite)
        {
            throw new InvalidOperationException("a tween that loops for ever cannot be part of a sequence");
        }
        int levels = LevelsAbove(this) + 1 + LevelsUnder(tween);
        if (levels > MaxNesting)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"sequences nest at most {MaxNesting} deep; adding this one would nest its deepest tween {levels} deep"));
        }
        TweenState.Current.Remove(tween);
        tween.Sequence = this;
        at = Math.Max(0f, at);
        _items.Add((at, tween));
        SetDuration(Math.Max(Duration, at + tween.Delay + tween.FullDuration));
    }

    internal void AppendTween(Tween tween)
    {
        _lastAppended = Duration;
        InsertAt(Duration, tween);
    }

    internal void JoinTween(Tween tween) => InsertAt(_lastAppended, tween);

    internal void PrependTween(Tween tween)
    {
        Shift(tween.Delay + tween.FullDuration);
        InsertAt(0f, tween);
        _lastAppended = 0f;
    }

    internal void AddIntervalAtEnd(float seconds) => SetDuration(Duration + Math.Max(0f, seconds));

    internal void AddIntervalAtStart(float seconds) => Shift(Math.Max(0f, seconds));

    internal void InsertCallbackAt(float at, TweenCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add((Math.Max(0f, at), callback));
        SetDuration(Math.Max(Duration, at));
    }

    internal void AddCallbackAtEnd(TweenCallback callback) => InsertCallbackAt(Duration, callback);

    internal void AddCallbackAtStart(TweenCallback callback) => InsertCallbackAt(0f, callback);

    void Shift(float seconds)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i] = (_items[i].Start + seconds, _items[i].Tween);
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            _callbacks[i] = (_callbacks[i].At + seconds, _callbacks[i].Callback);
        }
        _lastAppended += seconds;
        SetDuration(Duration + seconds);
    }

    private protected override void Apply(float loopPosition, int loopIndex, bool fromUpdate)
    {
        float position = Duration <= 0f ? 0f : loopPosition;
        foreach (var (start, tween) in _items)
        {
            float local = position - start;
            if (local < 0f)
            {
                if (tween.FullPosition > 0f || tween.IsComplete)
                {
                    tween.GotoCore(0f, false);
                }
                continue;
            }
            float full = tween.Delay + tween.FullDuration;
            if (local >= full && tween.IsComplete)
            {
                continue;
            }
            tween.GotoCore(Math.Min(local, full) - tween.Delay, false);
        }
        if (fromUpdate)
        {
            float from = Math.Min(_lastPosition, position);
            float to = Math.Max(_lastPosition, position);
            foreach (var (at, callback) in _callbacks)
            {
                bool crossed = position >= _lastPosition ? at > from && at <= to || (at == 0f && from == 0f && to > 0f) : at >= from && at < to;
                if (crossed)
                {
                    callback();
                }
            }
        }
        _lastPosition = position;
    }

    /// <summary>The sequences that hold <paramref name="sequence"/>, counted up to just past the bound.</summary>
    static int LevelsAbove(TweenSequence sequence)
    {
        int levels = 0;
        for (var outer = sequence.Sequence; outer != null && levels <= MaxNesting; outer = outer.Sequence)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>How many sequences deep the innermost tween of <paramref name="tween"/> sits (0 for a plain tween), walked without recursion.</summary>
    static int LevelsUnder(Tween tween)
    {
        int levels = 0;
        var level = new List<TweenSequence>();
        if (tween is TweenSequence root)
        {
            level.Add(root);
        }
        var next = new List<TweenSequence>();
        while (level.Count > 0)
        {
            levels++;
            next.Clear();
            foreach (var sequence in level)
            {
                foreach (var (_, inner) in sequence._items)
                {
                    if (inner is TweenSequence nested)
                    {
                        next.Add(nested);
                    }
                }
            }
            (level, next) = (next, level);
        }
        return levels;
    }

    private protected override void OnKilled()
    {
        foreach (var (_, tween) in _items)
        {
            tween.Sequence = null;
            tween.KillCore(false);
        }
    }
}
