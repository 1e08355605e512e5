using System.Runtime.CompilerServices;

namespace KilnEngine.Physics2D;

/// <summary>The 2D physics of one engine world: its colliders and bodies in enable order, its settings,
/// and the contacts of the last step. It steps right after every fixed step's callbacks.</summary>
internal sealed class PhysicsState2D
{
    private static readonly ConditionalWeakTable<World, PhysicsState2D> States = new();
    private readonly World _world;

    private PhysicsState2D(World world)
    {
        _world = world;
        world.Phases.Add(FramePhase.AfterFixedStep, () => Step(_world.Time.FixedDeltaTime));
    }

    public static PhysicsState2D Current => Of(Engine.World);

    public List<Collider2D> Colliders { get; } = [];
    public List<Rigidbody2D> Bodies { get; } = [];
    public LayerCollisionMatrix Matrix { get; } = new();
    public ContactTracker Contacts { get; } = new();
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
    public bool QueriesHitTriggers { get; set; } = true;
    public bool QueriesStartInColliders { get; set; } = true;

    public static PhysicsState2D Of(World world) => States.GetValue(world, static w => new PhysicsState2D(w));

    /// <summary>The colliders that take part now, with their boxes and bodies.</summary>
    public List<ColliderEntry> Snapshot()
    {
        var entries = new List<ColliderEntry>(Colliders.Count);
        foreach (var collider in Colliders)
        {
            if (collider.isActiveAndEnabled && !collider.IsDestroyed && !collider.OnUnsimulatedBody)
            {
                entries.Add(new ColliderEntry(collider, collider.WorldBounds(), collider.attachedRigidbody));
            }
        }

        return entries;
    }

    public void Step(float dt)
    {
        BodySolver.Step(this, dt);
        Contacts.Update(this);
    }
}
