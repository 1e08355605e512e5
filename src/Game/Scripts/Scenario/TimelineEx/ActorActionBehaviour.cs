using KilnEngine.Story;

namespace Timeline.K27;

#pragma warning disable IDE1006 // the story's own names
/// <summary>A pose of a story character: as a clip it carries the pose, as the track's mixer it applies every weighted clip's pose.</summary>
[Serializable]
public sealed class ActorActionBehaviour : TrackMixer
{
    public enum Action
    {
        Idle = 0,
        Hurt = 1,
        Down = 2,
    }

    public Action action = Action.Idle;

    public ActorActionBehaviour Copy() => new() { action = action };

    /// <summary>Every clip with weight, in index order, so the later one has the last word.</summary>
    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        if (binding is not NpcActor actor)
        {
            return;
        }
        for (int i = 0; i < frame.inputCount; i++)
        {
            var input = frame.GetInput(i);
            if (input.weight > 0f && input.behaviour is ActorActionBehaviour clip)
            {
                actor.SetState(StateOf(clip.action), true);
            }
        }
    }

    private static NpcActor.State StateOf(Action action) => action switch
    {
        Action.Hurt => NpcActor.State.HURT,
        Action.Down => NpcActor.State.DOWN,
        _ => NpcActor.State.IDLE,
    };
}
#pragma warning restore IDE1006
