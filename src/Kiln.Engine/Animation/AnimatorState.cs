namespace KilnEngine.Animation;

#pragma warning disable IDE1006 // asset members use the engine's lower-case names
public sealed class AnimatorState
{
    public string name { get; set; } = "";
    public SpriteClip? clip { get; set; }
    public float speed { get; set; } = 1f;
    public int nameHash => Animator.StringToHash(name);
}
#pragma warning restore IDE1006
