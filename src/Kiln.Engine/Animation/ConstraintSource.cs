namespace KilnEngine.Animation;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>A transform a constraint follows, and how much it counts.</summary>
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;
}
#pragma warning restore IDE1006
