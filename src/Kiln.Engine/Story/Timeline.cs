namespace KilnEngine.Story;

/// <summary>Tracks of clips played by a <see cref="TimelineDirector"/>.</summary>
public sealed class Timeline
{
    private double? _duration;

    public string name { get; set; } = "";

    public List<TimelineTrack> tracks { get; } = [];

    /// <summary>As set, else the end of the last clip.</summary>
    public double duration
    {
        get => _duration ?? (tracks.SelectMany(t => t.clips).Select(c => c.end).DefaultIfEmpty(0).Max());
        set => _duration = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a duration must be 0 or more");
    }

    public T AddTrack<T>(string trackName = "")
        where T : TimelineTrack, new()
    {
        var track = new T { name = trackName };
        tracks.Add(track);
        return track;
    }

    /// <summary>A timeline from a bundle's timeline asset; makeTrack picks the track class from the track's data
    /// (its type name), and the track reads each clip's data text.</summary>
    public static Timeline FromAsset(TimelineAsset asset, Func<TimelineTrackData, TimelineTrack> makeTrack)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(makeTrack);
        var timeline = new Timeline { name = asset.Name };
        if (asset.duration > 0f)
        {
            timeline.duration = asset.duration;
        }

        foreach (var data in asset.tracks)
        {
            var track = makeTrack(data);
            track.name = data.name;
            foreach (var clip in data.clips)
            {
                track.CreateClip(clip.start, clip.duration, track.ReadClipData(clip.data), clip.name);
            }

            timeline.tracks.Add(track);
        }

        return timeline;
    }
}
