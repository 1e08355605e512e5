using KilnEngine.Story;

namespace Timeline.K27;

/// <summary>Walks the character along the path of the highest-index clip with weight, by that clip's share of its duration.</summary>
public sealed class ActorMoveMixerBehaviour : TrackMixer
{
    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        if (binding is not NpcActor actor)
        {
            return;
        }
        for (int i = frame.inputCount - 1; i >= 0; i--)
        {
            var input = frame.GetInput(i);
            if (input.weight > 0f)
            {
                if (input.behaviour is not ActorMoveBehaviour clip)
                {
                    return;
                }
                // The path is shared, not copied: the clip's list is the actor's path.
                actor.pathTargets = clip.path;
                actor.RefreshPos(StoryClipTime.Share(input));
                return;
            }
        }
    }
}
