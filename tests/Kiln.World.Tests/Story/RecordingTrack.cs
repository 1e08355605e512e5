/*
 * Gives the timeline tests a track whose output can be compared as text. The mixer writes to the
 * track that made it, so the lines outlive any one mixer and gather over several plays.
 */
using System.Globalization;
using KilnEngine.Story;

namespace KilnEngine.World.Tests.Story;

/// <summary>A custom track whose mixer writes down every input it is given, one line per frame.</summary>
internal sealed class RecordingTrack : TimelineTrack
{
    public List<string> Frames { get; } = [];

    public object? LastBinding { get; private set; }

    public override TrackMixer? CreateMixer() => new Mixer(this);

    private sealed class Mixer(RecordingTrack track) : TrackMixer
    {
        public override void ProcessFrame(MixerFrame frame, object? binding)
        {
            track.LastBinding = binding;
            var inputs = Enumerable.Range(0, frame.inputCount).Select(i =>
            {
                var input = frame.GetInput(i);
                return string.Create(CultureInfo.InvariantCulture, $"{input.weight:0.##}@{input.localTime:0.##}/{input.duration:0.##}");
            });
            track.Frames.Add(string.Create(CultureInfo.InvariantCulture, $"t={frame.time:0.##} ") + string.Join(" ", inputs));
        }
    }
}
