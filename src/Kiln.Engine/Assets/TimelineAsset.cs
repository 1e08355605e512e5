namespace KilnEngine;

/// <summary>
/// Timeline data from a bundle (played by the director once it exists):
/// <c>{ "duration": 4, "tracks": [ { "name", "type", "clips": [ { "name", "start", "duration", "data" } ] } ] }</c>.
/// </summary>
public sealed class TimelineAsset : EngineObject
{
    public float duration;

    public List<TimelineTrackData> tracks = [];
}
