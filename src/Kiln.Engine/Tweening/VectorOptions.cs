namespace KilnEngine.Tweening;

/// <summary>The options of a vector tween.</summary>
public struct VectorOptions
{
    /// <summary>Rounds every component to a whole number.</summary>
    public bool snapping;
}
