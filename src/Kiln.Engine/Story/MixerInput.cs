namespace KilnEngine.Story;

/// <summary>One clip as a mixer sees it in one frame.</summary>
public readonly record struct MixerInput(TimelineClip clip, object? behaviour, float weight, double localTime, double duration);
