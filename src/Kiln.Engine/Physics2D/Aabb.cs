/*
 * Gives the physics code a cheap box test to run before exact shape tests. Colliders build boxes
 * from their world geometry, and ContactSolver rejects pairs whose boxes are apart. An instance
 * can't be changed, so a moved collider needs a new box.
 */
namespace KilnEngine.Physics2D;

/// <summary>An axis-aligned box in world units, for the broad phase and region queries.</summary>
internal readonly struct Aabb
{
    public Aabb(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public bool Overlaps(in Aabb other, float tolerance = 0f) =>
        Min.x <= other.Max.x + tolerance && other.Min.x <= Max.x + tolerance
        && Min.y <= other.Max.y + tolerance && other.Min.y <= Max.y + tolerance;

    /// <summary>
    /// Edges are inside, so a box shrunk to a single point still contains that point.
    /// </summary>
    public bool Contains(Vector2 p) => p.x >= Min.x && p.x <= Max.x && p.y >= Min.y && p.y <= Max.y;

    public Aabb Inflated(float amount) =>
        new(new Vector2(Min.x - amount, Min.y - amount), new Vector2(Max.x + amount, Max.y + amount));

    /// <summary>
    /// Needs at least one point: the first one seeds both corners, and an empty span throws.
    /// </summary>
    public static Aabb Around(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points[1..])
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new Aabb(min, max);
    }

    public Bounds ToBounds(float z)
    {
        var bounds = new Bounds();
        bounds.SetMinMax(new Vector3(Min.x, Min.y, z), new Vector3(Max.x, Max.y, z));
        return bounds;
    }
}
