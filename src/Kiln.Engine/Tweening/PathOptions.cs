namespace KilnEngine.Tweening;

/// <summary>The options of a path tween.</summary>
public struct PathOptions
{
    public TweenPathMode mode;

    /// <summary>Turns the target towards this point while it moves, when <see cref="hasLookAt"/> is set.</summary>
    public Vector3 lookAtPosition;

    public bool hasLookAt;
}
