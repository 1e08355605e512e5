using KilnEngine.Scenes;

namespace KilnEngine.Physics2D;

/// <summary>A polygon of local points (plus offset). Points, ray casts and containment follow the exact
/// outline; contacts with other colliders treat it as convex.</summary>
public sealed class PolygonCollider2D : Collider2D, IFieldCheck
{
    private const string TooFewPoints = "a polygon collider needs at least three points";

    /// <summary>The outline in local units, at least three points. Saved with the component (copies and scene
    /// files keep it), so its storage is the property's own; reads and writes copy the array, so no caller
    /// shares it with the collider.</summary>
    public Vector2[] points
    {
        get => (Vector2[])field.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3)
            {
                throw new ArgumentException(TooFewPoints, nameof(value));
            }

            field = (Vector2[])value.Clone();
        }
    } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    string? IFieldCheck.Problem(string name, object? value) =>
        name == nameof(points) && value is not Vector2[] { Length: >= 3 } ? TooFewPoints : null;

    internal override Aabb WorldBounds() => Aabb.Around(WorldPoints());

    internal override void CollectShapes(in Aabb region, List<Shape2D> into) => into.Add(Shape2D.Polygon(WorldPoints()));

    private Vector2[] WorldPoints()
    {
        var world = points;
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = ToWorld(world[i] + offset);
        }

        return world;
    }
}
