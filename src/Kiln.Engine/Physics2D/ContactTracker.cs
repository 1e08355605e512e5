/*
 * Turns the contacts found in each step into begin, stay and end callbacks by comparing them with
 * the previous step's. Update builds the current set through FindContacts, reports the differences
 * and then keeps that set for next time. Contacts are keyed by the two instance ids, lower first,
 * so a pair has the same key whichever collider is met first. Report picks the trigger or
 * collision callback and tells both sides.
 */
namespace KilnEngine.Physics2D;

/// <summary>Finds the touching collider pairs after each step and reports what changed: begin for new
/// pairs, stay for pairs that touched in the step before too, end for pairs that no longer touch (also
/// when one side was disabled or destroyed). Pairs are reported in order of their colliders' ids.</summary>
internal sealed class ContactTracker
{
    private SortedDictionary<(int, int), Contact> _previous = [];

    public int Count => _previous.Count;

    public void Update(PhysicsState2D state)
    {
        var current = FindContacts(state);
        foreach (var (key, contact) in current)
        {
            if (!_previous.ContainsKey(key))
            {
                Report(contact, Phase.Begin);
            }
        }

        // A separate loop, so that every begin of the step is raised before the first stay.
        foreach (var (key, contact) in current)
        {
            if (_previous.ContainsKey(key))
            {
                Report(contact, Phase.Stay);
            }
        }

        // An ended pair is reported from its stored contact, so the normal is the one from the
        // last step in which it touched.
        foreach (var (key, contact) in _previous)
        {
            if (!current.ContainsKey(key))
            {
                Report(contact, Phase.End);
            }
        }

        // Replaced last, because the three loops above compare against the old set.
        _previous = current;
    }

    private static SortedDictionary<(int, int), Contact> FindContacts(PhysicsState2D state)
    {
        var contacts = new SortedDictionary<(int, int), Contact>();
        var entries = state.Snapshot();
        // Sorting by left edge allows the early break below: once one box starts beyond a's right
        // edge, so do the ones after it. If a spans x 0 to 2, a box starting at 3 ends the inner
        // loop.
        entries.Sort(static (a, b) => a.Box.Min.x.CompareTo(b.Box.Min.x));
        for (int i = 0; i < entries.Count; i++)
        {
            var a = entries[i];
            for (int j = i + 1; j < entries.Count; j++)
            {
                var b = entries[j];
                if (b.Box.Min.x > a.Box.Max.x + Shape2D.ContactTolerance)
                {
                    break;
                }

                if (!Considered(state, a, b))
                {
                    continue;
                }

                if (ContactSolver.Touching(a.Collider, a.Box, b.Collider, b.Box, out var normal, out _))
                {
                    var (first, second) = a.Collider.InstanceId < b.Collider.InstanceId ? (a, b) : (b, a);
                    // The normal was computed from a to b, so it's flipped when the id order swaps
                    // them; a stored normal points from the lower id to the higher.
                    if (first != a)
                    {
                        normal = -normal;
                    }

                    contacts[(first.Collider.InstanceId, second.Collider.InstanceId)] =
                        new Contact(first.Collider, second.Collider, first.Collider.isTrigger || second.Collider.isTrigger, normal);
                }
            }
        }

        return contacts;
    }

    /// <summary>A pair needs a body on at least one side (solid pairs: a dynamic one), two different
    /// bodies, and layers that collide.</summary>
    private static bool Considered(PhysicsState2D state, ColliderEntry a, ColliderEntry b)
    {
        if (a.Body == null && b.Body == null)
        {
            return false;
        }

        // Both being null was ruled out above, so equality here means two colliders of one body.
        if (a.Body == b.Body || !state.Matrix.Collides(a.Layer, b.Layer))
        {
            return false;
        }

        var trigger = a.Collider.isTrigger || b.Collider.isTrigger;
        // A kinematic body against a bodiless wall is therefore reported only if one of the two is
        // a trigger.
        return trigger
            || a.Body?.bodyType == RigidbodyType2D.Dynamic
            || b.Body?.bodyType == RigidbodyType2D.Dynamic;
    }

    private static void Report(Contact contact, Phase phase)
    {
        if (contact.IsTrigger)
        {
            var name = phase switch
            {
                Phase.Begin => LifecycleNames.OnTriggerBegin2D,
                Phase.Stay => LifecycleNames.OnTriggerStay2D,
                _ => LifecycleNames.OnTriggerEnd2D,
            };
            RaiseOn(contact.A, name, contact.B);
            RaiseOn(contact.B, name, contact.A);
            return;
        }

        var collision = phase switch
        {
            Phase.Begin => LifecycleNames.OnCollisionBegin2D,
            Phase.Stay => LifecycleNames.OnCollisionStay2D,
            _ => LifecycleNames.OnCollisionEnd2D,
        };
        // Velocities are read at report time, and a side without an active, simulated body counts
        // as at rest.
        var velocityA = contact.A.attachedRigidbody?.velocity ?? Vector2.zero;
        var velocityB = contact.B.attachedRigidbody?.velocity ?? Vector2.zero;
        // Each side gets the normal pointing towards itself, hence the minus for A. If A moves at
        // (2, 0) and B rests, A is given (-2, 0) and B (2, 0).
        RaiseOn(contact.A, collision, new Collision2D(contact.B, contact.A, -contact.Normal, velocityB - velocityA));
        RaiseOn(contact.B, collision, new Collision2D(contact.A, contact.B, contact.Normal, velocityA - velocityB));
    }

    /// <summary>Tells the collider's object and, when the body sits elsewhere, the body's object.</summary>
    private static void RaiseOn(Collider2D own, string name, object argument)
    {
        // A contact kept from the previous step can refer to a collider destroyed since then; the
        // surviving side is still told.
        if (own.IsDestroyed)
        {
            return;
        }

        var target = own.gameObject;
        EngineCallbacks.Raise(target, name, argument);
        var body = own.GetComponentInParent<Rigidbody2D>();
        // The object comparison prevents a second callback when the body sits on the collider's
        // own object. The body is checked after the first callback, which may have destroyed it.
        if (body != null && body.gameObject != target && !body.IsDestroyed)
        {
            EngineCallbacks.Raise(body.gameObject, name, argument);
        }
    }

    private enum Phase
    {
        Begin,
        Stay,
        End,
    }

    /// <summary>
    /// A has the lower instance id, and Normal points from A to B.
    /// </summary>
    private sealed record Contact(Collider2D A, Collider2D B, bool IsTrigger, Vector2 Normal);
}
