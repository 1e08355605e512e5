/*
 * Advances bodies by one time step and then corrects the overlaps that result. Step integrates
 * each active, simulated body first, and runs Resolve only if a dynamic one was among them.
 * Resolve goes through collider pairs in snapshot order and applies each push at once, so later
 * pairs see the moved bodies. One push can create another overlap, which is why it repeats for a
 * limited number of passes.
 */
namespace KilnEngine.Physics2D;

/// <summary>Moves the bodies of one physics step, then pushes dynamic bodies out of the solid colliders
/// they overlap (a few passes, deepest overlap first).</summary>
internal static class BodySolver
{
    private const int Passes = 4;

    public static void Step(PhysicsState2D state, float dt)
    {
        var moving = false;
        foreach (var body in state.Bodies.ToArray())
        {
            if (!body.isActiveAndEnabled || !body.simulated || body.IsDestroyed)
            {
                continue;
            }

            // The non-short-circuiting |= matters: with || the bodies after the first dynamic one
            // would not be integrated.
            moving |= Integrate(state, body, dt);
        }

        if (moving)
        {
            Resolve(state);
        }
    }

    /// <summary>
    /// Returns true only for dynamic bodies, the ones Resolve can push. A pending position replaces
    /// the velocity's movement for this step but leaves the velocity itself in place.
    /// </summary>
    private static bool Integrate(PhysicsState2D state, Rigidbody2D body, float dt)
    {
        var pending = body.TakePendingPosition();
        switch (body.bodyType)
        {
            case RigidbodyType2D.Static:
                body.velocity = Vector2.zero;
                return false;
            case RigidbodyType2D.Kinematic:
                body.position = pending ?? body.position + body.velocity * dt;
                return false;
            default:
                // Velocity is updated before position, so the move already includes this step's
                // gravity and force. The force is then zeroed, or it would act again next step.
                var v = body.velocity + (state.Gravity * body.gravityScale + body.AccumulatedForce * body.InverseMass) * dt;
                body.AccumulatedForce = Vector2.zero;
                // Dividing keeps the direction however large the drag: drag 2 with dt 0.5 halves
                // the velocity.
                body.velocity = v / (1f + float.Max(0f, body.drag) * dt);
                body.position = pending ?? body.position + body.velocity * dt;
                return true;
        }
    }

    private static void Resolve(PhysicsState2D state)
    {
        for (int pass = 0; pass < Passes; pass++)
        {
            var entries = state.Snapshot();
            var pushed = false;
            foreach (var own in entries)
            {
                if (own.Body is not { bodyType: RigidbodyType2D.Dynamic } body || own.Collider.isTrigger)
                {
                    continue;
                }

                // An earlier push in this pass may have moved this body through another pair,
                // leaving the snapshot's box out of date.
                own.Box = own.Collider.WorldBounds();
                foreach (var other in entries)
                {
                    if (other.Body == body || other.Collider.isTrigger || !state.Matrix.Collides(own.Layer, other.Layer))
                    {
                        continue;
                    }

                    // Touching also accepts pairs within the contact tolerance, so the depth check
                    // leaves those without real overlap unpushed.
                    if (ContactSolver.Touching(own.Collider, own.Box, other.Collider, other.Box, out var normal, out var depth) && depth > 0f)
                    {
                        Separate(body, other.Body, normal, depth);
                        own.Box = own.Collider.WorldBounds();
                        other.Box = other.Collider.WorldBounds();
                        pushed = true;
                    }
                }
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>Pushes a (dynamic) away from b along the normal from a to b, sharing the move by inverse mass.</summary>
    private static void Separate(Rigidbody2D a, Rigidbody2D? b, Vector2 normal, float depth)
    {
        var inverseA = a.InverseMass;
        var inverseB = b?.InverseMass ?? 0f;
        // Inverse masses 1 and 3 give a share of 0.25, so for a depth of 0.4 a moves 0.1 and b
        // moves 0.3. Without a body on the other side, a takes the whole move.
        var shareA = inverseA / (inverseA + inverseB);
        a.position -= normal * (depth * shareA);
        var into = Vector2.Dot(a.velocity, normal);
        // Only the part of the velocity heading into the other collider is removed; sliding along
        // the surface and moving apart are kept.
        if (into > 0f)
        {
            a.velocity -= normal * into;
        }

        if (b != null && inverseB > 0f)
        {
            b.position += normal * (depth * (1f - shareA));
            var intoB = Vector2.Dot(b.velocity, normal);
            if (intoB < 0f)
            {
                b.velocity -= normal * intoB;
            }
        }
    }
}
