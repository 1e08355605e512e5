namespace KilnEngine.Lighting;

/// <summary>The shapes of a 2D light. The desktop lights point and global lights; the shaped kinds light like a point light of their radius.</summary>
public enum Light2DType
{
    Parametric,
    Freeform,
    Sprite,
    Point,
    Global,
}
