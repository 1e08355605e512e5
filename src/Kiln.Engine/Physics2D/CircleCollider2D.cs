namespace KilnEngine.Physics2D;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>A circle around the object's origin (plus offset); its radius grows with the larger of the
/// object's x and y world scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set => _radius = float.Abs(value);
    }

    internal override Aabb WorldBounds() => Shape().Bounds;

    internal override void CollectShapes(in Aabb region, List<Shape2D> into) => into.Add(Shape());

    private Shape2D Shape()
    {
        var scale = transform.worldScale;
        return Shape2D.Circle(ToWorld(offset), _radius * float.Max(float.Abs(scale.x), float.Abs(scale.y)));
    }
}
#pragma warning restore IDE1006
