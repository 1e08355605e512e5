namespace KilnEngine.Physics2D;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>A polygon of local points (plus offset). Points, ray casts and containment follow the exact
/// outline; contacts with other colliders treat it as convex.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline in local units, at least three points.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3)
            {
                throw new ArgumentException("a polygon collider needs at least three points", nameof(value));
            }

            _points = (Vector2[])value.Clone();
        }
    }

    internal override Aabb WorldBounds() => Aabb.Around(WorldPoints());

    internal override void CollectShapes(in Aabb region, List<Shape2D> into) => into.Add(Shape2D.Polygon(WorldPoints()));

    private Vector2[] WorldPoints()
    {
        var world = new Vector2[_points.Length];
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = ToWorld(_points[i] + offset);
        }

        return world;
    }
}
#pragma warning restore IDE1006
