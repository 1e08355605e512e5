/*
 * Names a state, whose hash is recomputed on each read, and its playback.
 */
namespace KilnEngine.Animation;

public sealed class AnimatorState
{
    public string name { get; set; } = "";
    public SpriteClip? clip { get; set; }
    public float speed { get; set; } = 1f;
    public int nameHash => Animator.StringToHash(name);
}
