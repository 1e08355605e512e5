using KilnEngine.Story;

namespace Timeline.K27;

/// <summary>How far into its clip an input is, as a share of the clip's duration.</summary>
internal static class StoryClipTime
{
    /// <summary>A clip of no duration is at its start.</summary>
    public static float Share(MixerInput input) => input.duration > 0 ? (float)(input.localTime / input.duration) : 0f;
}
