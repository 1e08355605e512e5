using KilnEngine.Story;

namespace Timeline.K27;

#pragma warning disable IDE1006 // the story's own names
/// <summary>
/// A dialogue of the story window: as a clip it carries the lines, as the track's mixer it starts
/// a clip's dialogue, moves it on by the clip's time (lines + 1 equal slices, the last one finishing
/// it) and finishes it when its clip ends first.
/// </summary>
[Serializable]
public sealed class TalkWindowBehaviour : TrackMixer
{
    public List<ScenarioTalkWindow.Talk> talks = [];

    public TalkWindowBehaviour Copy() => new() { talks = [.. talks] };

    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        if (binding is not ScenarioTalkWindow window || frame.inputCount == 0)
        {
            return;
        }
        int owner = -1;
        for (int i = 0; i < frame.inputCount; i++)
        {
            var input = frame.GetInput(i);
            if (input.weight <= 0f)
            {
                if (i == window.CurInput && !window.IsFinished)
                {
                    window.FinishTalk();
                }
                continue;
            }
            var clip = input.behaviour as TalkWindowBehaviour;
            // A window that never showed a dialogue is as free as a finished one: its first clip starts.
            if (i != window.CurInput && (window.IsFinished || !window.HasTalked))
            {
                window.StartTalk(clip?.talks ?? []);
            }
            if (!window.IsFinished)
            {
                int lines = window.getTalkCount();
                window.SetTalk((int)(StoryClipTime.Share(input) * (lines + 1)));
            }
            owner = i;
        }
        window.CurInput = owner;
    }
}
#pragma warning restore IDE1006
