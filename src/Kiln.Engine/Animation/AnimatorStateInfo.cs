namespace KilnEngine.Animation;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>The state an animator is in and how far it has played (1 = one run of its clip).</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, float normalizedTime, float length)
{
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
#pragma warning restore IDE1006
