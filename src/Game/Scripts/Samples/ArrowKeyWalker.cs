using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;

namespace Client.Samples;

/// <summary>
/// Walks its body with the arrow keys; the walls of the map stop it. Gives the animator on its object an idle state
/// (<see cref="idle"/>) and a walk state (<see cref="walk"/> at <see cref="walkFrameRate"/>), switched by whether it
/// moves, and faces the way it goes.
/// </summary>
public sealed class ArrowKeyWalker : Behaviour
{
    public const string MovingParameter = "Moving";

    /// <summary>Units per second.</summary>
    public float speed = 4f;

    public Sprite? idle;

    public Sprite[] walk = [];

    public float walkFrameRate = 6f;

    void OnCreated()
    {
        if (GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        var controller = new AnimatorController { name = Name }.AddParameter(MovingParameter, AnimatorParameterType.Bool);
        controller.AddState("Idle", new SpriteClip { frames = idle == null ? [] : [idle] });
        controller.AddState("Walk", new SpriteClip { frames = [.. walk], frameRate = walkFrameRate });
        controller.AddTransition("Idle", "Walk").When(MovingParameter, AnimatorConditionMode.If);
        controller.AddTransition("Walk", "Idle").When(MovingParameter, AnimatorConditionMode.IfNot);
        animator.controller = controller;
    }

    void OnFixedStep()
    {
        var direction = new Vector2(Axis(KeyCode.LeftArrow, KeyCode.RightArrow), Axis(KeyCode.DownArrow, KeyCode.UpArrow));
        var velocity = direction.sqrMagnitude > 0f ? direction.normalized * speed : Vector2.zero;
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.velocity = velocity;
        }

        GetComponent<Animator>()?.SetBool(MovingParameter, velocity.sqrMagnitude > 0f);
        if (velocity.x != 0f && GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.flipX = velocity.x < 0f;
        }
    }

    private static float Axis(KeyCode negative, KeyCode positive) =>
        (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);
}
