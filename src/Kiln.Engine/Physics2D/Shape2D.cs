/*
 * Holds world-space collider geometry and answers containment, ray and overlap queries on it. The
 * factories bring input into one form (radius not negative, corners counter-clockwise) before the
 * constructor derives the bounds that serve as a cheap early rejection. Raycast asks Contains
 * first, so its circle and polygon helpers only deal with origins outside the shape. Overlap
 * solves two circles directly and sends every other pair through SeparatingAxes, which compares
 * the intervals from Project along the directions from AxesOf.
 */
namespace KilnEngine.Physics2D;

/// <summary>One piece of collider geometry in world units: a circle or a polygon (counter-clockwise).
/// Overlap tests treat polygons as convex; containment and ray casts take any simple polygon.</summary>
internal sealed class Shape2D
{
    /// <summary>Shapes closer than this count as touching, so a body resting on a floor keeps its contact.</summary>
    public const float ContactTolerance = 1e-4f;

    private Shape2D(Vector2 centre, float radius, Vector2[]? points)
    {
        Centre = centre;
        Radius = radius;
        Points = points;
        Bounds = points == null
            ? new Aabb(new Vector2(centre.x - radius, centre.y - radius), new Vector2(centre.x + radius, centre.y + radius))
            : Aabb.Around(points);
    }

    public Vector2 Centre { get; }
    public float Radius { get; }

    /// <summary>The polygon's corners, counter-clockwise; null for a circle.</summary>
    public Vector2[]? Points { get; }

    public Aabb Bounds { get; }

    public bool IsCircle => Points == null;

    public static Shape2D Circle(Vector2 centre, float radius) => new(centre, Math.Abs(radius), null);

    /// <summary>A polygon of at least three corners; clockwise input is reversed.</summary>
    public static Shape2D Polygon(Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs at least three points", nameof(points));
        }

        // The array is reversed in place and then kept by the shape, so callers must pass one they
        // no longer use or share.
        if (SignedArea(points) < 0f)
        {
            Array.Reverse(points);
        }

        // The mean of the corners, not the centre of area; for polygons it only decides which way
        // a contact normal points.
        var centre = Vector2.zero;
        foreach (var p in points)
        {
            centre += p;
        }

        return new Shape2D(centre / points.Length, 0f, points);
    }

    public bool Contains(Vector2 p)
    {
        if (Points == null)
        {
            return (p - Centre).sqrMagnitude <= Radius * Radius;
        }

        if (!Bounds.Contains(p))
        {
            return false;
        }

        // Crossing count, with points on an edge counted inside.
        var inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            // The limit is a squared distance, so points within about 1e-6 units of an edge count
            // as inside.
            if (DistanceToSegmentSquared(p, a, b) <= 1e-12f)
            {
                return true;
            }

            // Exactly one end must lie above p, so a corner shared by two edges isn't counted
            // twice and a horizontal edge never reaches the division. For the square (0,0) to
            // (2,2) and p = (1,1), only the right edge lies to the right of p: one flip, inside.
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The first point along the ray (unit direction) within maxDistance; a ray starting
    /// inside hits at distance 0 with the normal facing back along the ray.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        // These values are the answer for a start inside the shape; otherwise the helper
        // overwrites both.
        distance = 0f;
        normal = -direction;
        if (Contains(origin))
        {
            return true;
        }

        return Points == null
            ? RaycastCircle(origin, direction, maxDistance, out distance, out normal)
            : RaycastPolygon(origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary>Whether the shapes touch; normal points from a to b, depth is how far b must move
    /// along it to separate them (negative down to -tolerance when they only touch).</summary>
    public static bool Overlap(Shape2D a, Shape2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.up;
        depth = 0f;
        if (!a.Bounds.Overlaps(b.Bounds, ContactTolerance))
        {
            return false;
        }

        if (a.IsCircle && b.IsCircle)
        {
            var d = b.Centre - a.Centre;
            var distance = d.magnitude;
            // Radii 1 and 1 with centres 1.5 apart give depth 0.5. Coincident centres have no
            // direction between them, so up stands in and the depth is the sum of the radii.
            depth = a.Radius + b.Radius - distance;
            normal = distance > 1e-6f ? d / distance : Vector2.up;
            return depth >= -ContactTolerance;
        }

        return SeparatingAxes(a, b, out normal, out depth);
    }

    /// <summary>
    /// Convex shapes are apart if their projections leave a gap on some axis, so the first gap ends
    /// the test. Otherwise the axis of least overlap is the shortest way out: unit boxes shifted by
    /// 0.8 in x overlap by 0.2 in x and 1 in y, giving depth 0.2 along x. The outputs mean
    /// something only when the result is true.
    /// </summary>
    private static bool SeparatingAxes(Shape2D a, Shape2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.up;
        depth = float.PositiveInfinity;
        // Room for a circle's single axis, owned here because the span AxesOf returns must outlive
        // that call. One slot is enough, since at most one of the shapes is a circle.
        Span<Vector2> extra = stackalloc Vector2[1];
        foreach (var (owner, other) in new[] { (a, b), (b, a) })
        {
            var axes = AxesOf(owner, other, extra);
            foreach (var axis in axes)
            {
                var (minA, maxA) = a.Project(axis);
                var (minB, maxB) = b.Project(axis);
                var overlap = float.Min(maxA, maxB) - float.Max(minA, minB);
                if (overlap < -ContactTolerance)
                {
                    return false;
                }

                if (overlap < depth)
                {
                    depth = overlap;
                    normal = axis;
                }
            }
        }

        // An axis gives the same overlap with either sign, so the direction from a to b is settled
        // only now.
        if (Vector2.Dot(b.Centre - a.Centre, normal) < 0f)
        {
            normal = -normal;
        }

        return true;
    }

    /// <summary>
    /// Edge normals alone miss a circle off a corner. With radius 1 at (1.8, 1.8) and the box (0,0)
    /// to (1,1), both box axes overlap by 0.2, yet the corner is about 1.13 away; the corner axis
    /// finds that gap. If shape is a circle, other must be a polygon.
    /// </summary>
    private static ReadOnlySpan<Vector2> AxesOf(Shape2D shape, Shape2D other, Span<Vector2> extra)
    {
        if (shape.Points != null)
        {
            var axes = new Vector2[shape.Points.Length];
            for (int i = 0; i < axes.Length; i++)
            {
                var edge = shape.Points[(i + 1) % axes.Length] - shape.Points[i];
                axes[i] = new Vector2(edge.y, -edge.x).normalized;
            }

            return axes;
        }

        // A circle against a polygon: the axis from the polygon's nearest corner to the centre.
        var nearest = other.Points![0];
        foreach (var p in other.Points)
        {
            if ((p - shape.Centre).sqrMagnitude < (nearest - shape.Centre).sqrMagnitude)
            {
                nearest = p;
            }
        }

        var axis = shape.Centre - nearest;
        extra[0] = axis.sqrMagnitude > 1e-12f ? axis.normalized : Vector2.up;
        return extra;
    }

    /// <summary>
    /// The axis must have unit length, because the radius is added to the projected centre
    /// unscaled.
    /// </summary>
    private (float Min, float Max) Project(Vector2 axis)
    {
        if (Points == null)
        {
            var c = Vector2.Dot(Centre, axis);
            return (c - Radius, c + Radius);
        }

        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var p in Points)
        {
            var d = Vector2.Dot(p, axis);
            min = float.Min(min, d);
            max = float.Max(max, d);
        }

        return (min, max);
    }

    private bool RaycastCircle(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = Vector2.zero;
        var m = origin - Centre;
        var b = Vector2.Dot(m, direction);
        var c = m.sqrMagnitude - Radius * Radius;
        // With a unit direction, the hit solves t² + 2bt + c = 0. From (-3, 0) along +x to a unit
        // circle at the origin, b = -3 and c = 8, so the discriminant is 1 and the nearer root is
        // t = 2. A positive b means the ray is heading away.
        var discriminant = b * b - c;
        if (b > 0f || discriminant < 0f)
        {
            return false;
        }

        var t = -b - float.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = (origin + direction * t - Centre).normalized;
        return true;
    }

    private bool RaycastPolygon(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector2.zero;
        var points = Points!;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var edge = points[(i + 1) % points.Length] - p;
            var denominator = Cross(direction, edge);
            // A parallel edge has no single crossing point; a ray running along it meets the end
            // of a neighbouring edge instead, as s includes 0 and 1.
            if (float.Abs(denominator) < 1e-12f)
            {
                continue;
            }

            var toStart = p - origin;
            var t = Cross(toStart, edge) / denominator;
            var s = Cross(toStart, direction) / denominator;
            // Testing every edge and keeping the smallest t makes concave outlines work, whatever
            // the corner order.
            if (t >= 0f && t <= maxDistance && s >= 0f && s <= 1f && t < distance)
            {
                distance = t;
                normal = new Vector2(edge.y, -edge.x).normalized;
                if (Vector2.Dot(normal, direction) > 0f)
                {
                    normal = -normal;
                }
            }
        }

        // Infinity doubles as the mark for no hit, so a miss also hands it out as the distance.
        return !float.IsPositiveInfinity(distance);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    /// <summary>
    /// Positive for counter-clockwise corners, negative for clockwise ones; a unit square gives 1
    /// or -1.
    /// </summary>
    private static float SignedArea(Vector2[] points)
    {
        var area = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            area += Cross(points[j], points[i]);
        }

        return area * 0.5f;
    }

    private static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment; a zero-length edge is measured from a.
        var t = ab.sqrMagnitude > 0f ? KilnMath.Clamp01(Vector2.Dot(p - a, ab) / ab.sqrMagnitude) : 0f;
        return (a + ab * t - p).sqrMagnitude;
    }
}
