namespace KilnEngine.Tweening;

/// <summary>What a tween animation component animates on its target.</summary>
public enum TweenAnimationType
{
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    AnchorPos,
    Color,
    Fade,
    FillAmount,
    Text,
}
