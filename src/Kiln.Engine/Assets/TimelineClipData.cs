namespace KilnEngine;

/// <summary>One clip: a time range on its track and the clip's own data as text.</summary>
public sealed class TimelineClipData
{
#pragma warning disable IDE1006 // asset fields use the engine's lower-case names
    public string name = "";

    public float start;

    public float duration;

    public string data = "";
#pragma warning restore IDE1006
}
