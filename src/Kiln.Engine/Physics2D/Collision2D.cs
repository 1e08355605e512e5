namespace KilnEngine.Physics2D;

/// <summary>A contact between two solid colliders, as seen from one of them: <see cref="collider"/> is the other one.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 normal, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider2D collider { get; }

    /// <summary>This side's own collider.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>Unit vector from the other collider towards this side's.</summary>
    public Vector2 normal { get; }

    /// <summary>The other side's velocity minus this side's.</summary>
    public Vector2 relativeVelocity { get; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
}
