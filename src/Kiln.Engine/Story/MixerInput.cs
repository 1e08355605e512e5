namespace KilnEngine.Story;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>One clip as a mixer sees it in one frame.</summary>
public readonly record struct MixerInput(TimelineClip clip, object? behaviour, float weight, double localTime, double duration);
#pragma warning restore IDE1006
