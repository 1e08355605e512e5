namespace KilnEngine;

/// <summary>One track of a timeline: its name, the type name of its clips' player, and the clips.</summary>
public sealed class TimelineTrackData
{
#pragma warning disable IDE1006 // asset fields use the engine's lower-case names
    public string name = "";

    public string type = "";

    public List<TimelineClipData> clips = [];
#pragma warning restore IDE1006
}
