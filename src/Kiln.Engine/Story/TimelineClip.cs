namespace KilnEngine.Story;

/// <summary>A time range on a track with its data. It has full weight from <see cref="start"/> up to (not
/// including) <see cref="end"/>, ramping up over the ease-in and down over the ease-out.</summary>
public sealed class TimelineClip
{
    private double _duration;

    public string displayName { get; set; } = "";

    public double start { get; set; }

    public double duration
    {
        get => _duration;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's duration must be 0 or more");
            }

            _duration = value;
        }
    }

    public double end => start + _duration;

    /// <summary>Seconds at the start over which the weight ramps from 0 to 1.</summary>
    public double easeInDuration { get; set; }

    /// <summary>Seconds at the end over which the weight ramps from 1 to 0.</summary>
    public double easeOutDuration { get; set; }

    /// <summary>Local time at the clip's start.</summary>
    public double clipIn { get; set; }

    public ClipExtrapolation postExtrapolation { get; set; }

    /// <summary>The clip's data: a <see cref="ClipAsset"/>, or anything its track understands.</summary>
    public object? asset { get; set; }

    /// <summary>The clip's weight at a timeline time, given when the next clip of its track starts.</summary>
    internal float WeightAt(double time, double nextStart)
    {
        if (time < start)
        {
            return 0f;
        }

        if (time >= end)
        {
            return postExtrapolation == ClipExtrapolation.Hold && time < nextStart ? 1f : 0f;
        }

        var weight = 1.0;
        if (easeInDuration > 0 && time < start + easeInDuration)
        {
            weight = (time - start) / easeInDuration;
        }

        if (easeOutDuration > 0 && time > end - easeOutDuration)
        {
            weight = Math.Min(weight, (end - time) / easeOutDuration);
        }

        return (float)Math.Clamp(weight, 0, 1);
    }

    /// <summary>Time inside the clip, held between 0 and its duration (plus the clip-in).</summary>
    internal double LocalTimeAt(double time) => Math.Clamp(time - start, 0, _duration) + clipIn;
}
