namespace KilnEngine.Animation;

/// <summary>A transform a constraint follows, and how much it counts.</summary>
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;
}
