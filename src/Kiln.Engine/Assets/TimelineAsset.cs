namespace KilnEngine;

/// <summary>
/// Timeline data from a bundle (played by the director once it exists):
/// <c>{ "duration": 4, "tracks": [ { "name", "type", "clips": [ { "name", "start", "duration", "data" } ] } ] }</c>.
/// </summary>
public sealed class TimelineAsset : EngineObject
{
#pragma warning disable IDE1006 // asset fields use the engine's lower-case names
    public float duration;

    public List<TimelineTrackData> tracks = [];
#pragma warning restore IDE1006
}
