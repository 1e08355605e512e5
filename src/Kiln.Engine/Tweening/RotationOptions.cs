namespace KilnEngine.Tweening;

/// <summary>The options of a rotation tween given by angles.</summary>
public struct RotationOptions
{
    public TweenRotateMode rotateMode;
}
