namespace KilnEngine.Tweening;

/// <summary>How a path tween orients its target when it looks ahead.</summary>
public enum TweenPathMode
{
    Ignore,
    Full3D,
    TopDown2D,
    Sidescroller2D,
}
