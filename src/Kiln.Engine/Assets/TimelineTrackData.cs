namespace KilnEngine;

/// <summary>One track of a timeline: its name, the type name of its clips' player, and the clips.</summary>
public sealed class TimelineTrackData
{
    public string name = "";

    public string type = "";

    public List<TimelineClipData> clips = [];
}
