namespace KilnEngine.Animation;

/// <summary>The state an animator is in and how far it has played (1 = one run of its clip).</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, float normalizedTime, float length)
{
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
