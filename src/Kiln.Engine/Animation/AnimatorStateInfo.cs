namespace KilnEngine.Animation;

/// <summary>The state an animator is in and how far it has played (1 = one run of its clip); only the animator makes one.</summary>
public readonly record struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, float normalizedTime, float length)
    {
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
    }

    public int shortNameHash { get; }

    public float normalizedTime { get; }

    public float length { get; }

    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
