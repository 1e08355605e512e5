namespace KilnEngine.Tweening;

/// <summary>The options of a tween through an array of points: every segment takes an equal share of the time.</summary>
public struct ArrayOptions
{
    public bool snapping;
}
