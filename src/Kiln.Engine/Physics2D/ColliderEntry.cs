namespace KilnEngine.Physics2D;

/// <summary>A collider as one physics step sees it.</summary>
internal sealed class ColliderEntry(Collider2D collider, Aabb box, Rigidbody2D? body)
{
    public Collider2D Collider { get; } = collider;
    public Aabb Box { get; set; } = box;
    public Rigidbody2D? Body { get; } = body;
    public int Layer { get; } = collider.gameObject.layer;
}
