namespace KilnEngine.Physics2D;

/// <summary>A circle around the object's origin (plus offset); its radius grows with the larger of the
/// object's x and y world scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Saved with the component (copies and scene files keep it), so its storage is the property's own.</summary>
    public float radius
    {
        get;
        set => field = float.Abs(value);
    } = 0.5f;

    internal override Aabb WorldBounds() => Shape().Bounds;

    internal override void CollectShapes(in Aabb region, List<Shape2D> into) => into.Add(Shape());

    private Shape2D Shape()
    {
        var scale = transform.worldScale;
        return Shape2D.Circle(ToWorld(offset), float.Abs(radius) * float.Max(float.Abs(scale.x), float.Abs(scale.y)));
    }
}
