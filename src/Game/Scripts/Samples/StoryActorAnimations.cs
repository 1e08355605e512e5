using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.Rendering;

namespace Client.Samples;

/// <summary>
/// Gives a story character's animator what <see cref="NpcActor"/> drives: the integers "State" and
/// "SkillId", the triggers "Attack" and "ChangeState", an idle pose and a walk (State 1).
/// </summary>
public sealed class StoryActorAnimations : Behaviour
{
    public Sprite? idle;
    public Sprite[] walk = [];
    public float walkFrameRate = 6f;

    void OnCreated()
    {
        if (GetComponent<Animator>() is not { } animator)
        {
            return;
        }
        var controller = new AnimatorController { name = Name }
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("SkillId", AnimatorParameterType.Int)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("ChangeState", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new SpriteClip { frames = idle is null ? [] : [idle] });
        controller.AddState("Walk", new SpriteClip { frames = [.. walk], frameRate = walkFrameRate });
        controller.AddTransition("Idle", "Walk").When("State", AnimatorConditionMode.Equals, (int)NpcActor.State.WALK);
        controller.AddTransition("Walk", "Idle").When("State", AnimatorConditionMode.NotEqual, (int)NpcActor.State.WALK);
        animator.controller = controller;
    }
}
