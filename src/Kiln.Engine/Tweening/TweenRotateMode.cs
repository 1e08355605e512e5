namespace KilnEngine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum TweenRotateMode
{
    /// <summary>The shortest way, never more than 180 degrees per axis.</summary>
    Fast,

    /// <summary>Exactly the angles given, so 720 turns twice.</summary>
    FastBeyond360,

    /// <summary>The angles are added to the current world rotation.</summary>
    WorldAxisAdd,

    /// <summary>The angles are added to the current local rotation.</summary>
    LocalAxisAdd,
}
