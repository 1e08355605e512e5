namespace KilnEngine.Physics2D;

/// <summary>Moves its object (and the colliders on it and its children) each physics step. Bodies move
/// without turning: the solver pushes them out of what they hit along the contact normal.</summary>
public sealed class Rigidbody2D : Behaviour
{
    private float _mass = 1f;
    private Vector2? _pendingPosition;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>A body that is not simulated and its colliders take part in nothing.</summary>
    public bool simulated { get; set; } = true;

    public float mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            _mass = value;
        }
    }

    public float gravityScale { get; set; } = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag { get; set; }

    public Vector2 velocity { get; set; }

    /// <summary>The object's world x and y; setting it moves the object at once (z stays).</summary>
    public Vector2 position
    {
        get => transform.position;
        set
        {
            var z = transform.position.z;
            transform.position = new Vector3(value.x, value.y, z);
        }
    }

    internal Vector2 AccumulatedForce { get; set; }

    internal float InverseMass => bodyType == RigidbodyType2D.Dynamic ? 1f / _mass : 0f;

    /// <summary>Moves the body to the point in the next physics step; dynamic bodies are then pushed out of what they hit.</summary>
    public void MovePosition(Vector2 target) => _pendingPosition = target;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            velocity += force / _mass;
        }
        else
        {
            AccumulatedForce += force;
        }
    }

    internal Vector2? TakePendingPosition()
    {
        var pending = _pendingPosition;
        _pendingPosition = null;
        return pending;
    }

    private void OnEnabled() => PhysicsState2D.Of(World).Bodies.Add(this);

    private void OnDisabled() => PhysicsState2D.Of(World).Bodies.Remove(this);
}
