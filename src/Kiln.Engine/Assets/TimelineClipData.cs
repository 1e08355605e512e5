namespace KilnEngine;

/// <summary>One clip: a time range on its track and the clip's own data as text.</summary>
public sealed class TimelineClipData
{
    public string name = "";

    public float start;

    public float duration;

    public string data = "";
}
