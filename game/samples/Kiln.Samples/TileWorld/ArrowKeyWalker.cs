using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;

namespace Kiln.Samples.TileWorld;

/// <summary>Walks its body with the arrow keys; the walls of the map stop it. Tells its animator
/// whether it moves and faces the way it goes.</summary>
internal sealed class ArrowKeyWalker : Behaviour
{
    public const string MovingParameter = "Moving";

    /// <summary>Units per second.</summary>
    public float speed = 4f;

    private void OnFixedStep()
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
