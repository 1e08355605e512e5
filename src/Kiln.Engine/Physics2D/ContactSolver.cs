/*
 * Decides whether two colliders touch by comparing boxes first and then their shapes pair by pair.
 * The overload without boxes computes them fresh, while the physics step passes the ones it
 * already holds, which must match the colliders' present positions.
 */
namespace KilnEngine.Physics2D;

/// <summary>Narrow-phase tests between two colliders.</summary>
internal static class ContactSolver
{
    /// <summary>Whether the colliders touch; normal points from a to b, depth is the deepest overlap.</summary>
    public static bool Touching(Collider2D a, Collider2D b, out Vector2 normal, out float depth) =>
        Touching(a, a.WorldBounds(), b, b.WorldBounds(), out normal, out depth);

    public static bool Touching(Collider2D a, in Aabb boxA, Collider2D b, in Aabb boxB, out Vector2 normal, out float depth)
    {
        normal = Vector2.up;
        // Starts below any real depth, so the first overlapping pair is taken even at zero or
        // negative depth.
        depth = float.NegativeInfinity;
        if (!boxA.Overlaps(boxB, Shape2D.ContactTolerance))
        {
            return false;
        }

        var shapesA = new List<Shape2D>();
        var shapesB = new List<Shape2D>();
        // Each side collects only the shapes near the other's box, widened by the tolerance so
        // that near-touching pieces aren't missed.
        a.CollectShapes(boxB.Inflated(Shape2D.ContactTolerance), shapesA);
        b.CollectShapes(boxA.Inflated(Shape2D.ContactTolerance), shapesB);
        var touching = false;
        foreach (var sa in shapesA)
        {
            foreach (var sb in shapesB)
            {
                if (Shape2D.Overlap(sa, sb, out var n, out var d) && d > depth)
                {
                    (normal, depth, touching) = (n, d, true);
                }
            }
        }

        return touching;
    }
}
