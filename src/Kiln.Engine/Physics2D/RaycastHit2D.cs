namespace KilnEngine.Physics2D;

/// <summary>What a 2D ray cast met; the default value (no collider) is a miss and converts to false.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float distance { get; }

    /// <summary>Distance as a share of the cast's length (0 for an unlimited cast).</summary>
    public float fraction { get; }

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
