namespace KilnEngine.Story;

/// <summary>A row of clips bound to one object. Custom tracks make a mixer that the director calls once
/// per evaluated frame with every clip as an input.</summary>
public class TimelineTrack
{
    public string name { get; set; } = "";

    /// <summary>A muted track is never evaluated.</summary>
    public bool muted { get; set; }

    public List<TimelineClip> clips { get; } = [];

    public TimelineClip CreateClip(double start, double duration, object? asset = null, string displayName = "")
    {
        var clip = new TimelineClip { start = start, duration = duration, asset = asset, displayName = displayName };
        clips.Add(clip);
        return clip;
    }

    /// <summary>The mixer for one play of the timeline, with one input per clip; null evaluates nothing.</summary>
    public virtual TrackMixer? CreateMixer() => null;

    /// <summary>Turns a clip's data text from a timeline asset into the clip's data; the text itself by default.</summary>
    public virtual object? ReadClipData(string data) => data;
}
