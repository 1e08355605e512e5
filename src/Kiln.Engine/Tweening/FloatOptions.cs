namespace KilnEngine.Tweening;

/// <summary>The options of a number tween.</summary>
public struct FloatOptions
{
    /// <summary>Rounds the value to a whole number.</summary>
    public bool snapping;
}
