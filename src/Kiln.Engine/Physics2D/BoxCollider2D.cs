namespace KilnEngine.Physics2D;

/// <summary>A rectangle around the object's origin (plus offset), turned and scaled with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units; negative values are taken as their size. Saved with the
    /// component (copies and scene files keep it), so its storage is the property's own.</summary>
    public Vector2 size
    {
        get;
        set => field = new Vector2(float.Abs(value.x), float.Abs(value.y));
    } = Vector2.one;

    internal override Aabb WorldBounds() => Aabb.Around(Corners());

    internal override void CollectShapes(in Aabb region, List<Shape2D> into) => into.Add(Shape2D.Polygon(Corners()));

    private Vector2[] Corners()
    {
        var half = new Vector2(float.Abs(size.x), float.Abs(size.y)) * 0.5f;
        var o = offset;
        return
        [
            ToWorld(new Vector2(o.x - half.x, o.y - half.y)),
            ToWorld(new Vector2(o.x + half.x, o.y - half.y)),
            ToWorld(new Vector2(o.x + half.x, o.y + half.y)),
            ToWorld(new Vector2(o.x - half.x, o.y + half.y)),
        ];
    }
}
