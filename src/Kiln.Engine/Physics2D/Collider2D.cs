namespace KilnEngine.Physics2D;

/// <summary>The base of the 2D colliders. A collider takes part in queries and contacts while it is
/// active and enabled; it moves with its transform and with the rigid body it is attached to
/// (the first one on its object or a parent).</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports contacts (trigger begin, stay, end) and never pushes bodies.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            var body = GetComponentInParent<Rigidbody2D>();
            return body != null && body.isActiveAndEnabled && body.simulated ? body : null;
        }
    }

    /// <summary>True when the collider's body is switched out of the simulation (the collider then counts for nothing).</summary>
    internal bool OnUnsimulatedBody => GetComponentInParent<Rigidbody2D>() is { simulated: false };

    /// <summary>The world-space box around the collider (z is the object's).</summary>
    public Bounds bounds => WorldBounds().ToBounds(transform.position.z);

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!WorldBounds().Contains(point))
        {
            return false;
        }

        var shapes = new List<Shape2D>();
        CollectShapes(new Aabb(point, point), shapes);
        return shapes.Exists(s => s.Contains(point));
    }

    /// <summary>Whether this collider touches the other one now.</summary>
    public bool IsTouching(Collider2D other) =>
        isActiveAndEnabled && other.isActiveAndEnabled && ContactSolver.Touching(this, other, out _, out _);

    /// <summary>The world box of the collider's geometry.</summary>
    internal abstract Aabb WorldBounds();

    /// <summary>Adds the pieces of geometry that may touch the region (every piece, for simple shapes).</summary>
    internal abstract void CollectShapes(in Aabb region, List<Shape2D> into);

    /// <summary>The nearest hit along a ray with a unit direction.</summary>
    internal virtual bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector2.zero;
        var shapes = new List<Shape2D>();
        CollectShapes(WorldBounds(), shapes);
        var hit = false;
        foreach (var shape in shapes)
        {
            if (shape.Raycast(origin, direction, maxDistance, out var d, out var n) && d < distance)
            {
                (distance, normal, hit) = (d, n, true);
            }
        }

        return hit;
    }

    /// <summary>A local point of the collider in world space.</summary>
    internal Vector2 ToWorld(Vector2 local) => transform.TransformPoint(new Vector3(local.x, local.y, 0f));

    private void OnEnabled() => PhysicsState2D.Of(World).Colliders.Add(this);

    private void OnDisabled() => PhysicsState2D.Of(World).Colliders.Remove(this);
}
