namespace KilnEngine.Physics2D;

/// <summary>Queries and settings of the current world's 2D physics: ray casts, point overlaps and the
/// layer collision matrix. Queries see every active and enabled collider as it is placed now.</summary>
public static class Physics2DWorld
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    private static PhysicsState2D State => PhysicsState2D.Current;

    /// <summary>Acceleration of dynamic bodies per unit of gravity scale.</summary>
    public static Vector2 gravity
    {
        get => State.Gravity;
        set => State.Gravity = value;
    }

    /// <summary>Whether queries see trigger colliders.</summary>
    public static bool queriesHitTriggers
    {
        get => State.QueriesHitTriggers;
        set => State.QueriesHitTriggers = value;
    }

    /// <summary>Whether a ray starting inside a collider hits it (at distance 0).</summary>
    public static bool queriesStartInColliders
    {
        get => State.QueriesStartInColliders;
        set => State.QueriesStartInColliders = value;
    }

    /// <summary>The first collider along the ray within the distance, on the mask's layers; a miss is the default hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Length > 0 ? hits[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first (ties in enable order).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction.sqrMagnitude < 1e-12f || !(distance >= 0f))
        {
            return [];
        }

        var unit = direction.normalized;
        var hits = new List<RaycastHit2D>();
        foreach (var collider in Candidates(layerMask))
        {
            if (!State.QueriesStartInColliders && collider.OverlapPoint(origin))
            {
                continue;
            }

            if (collider.Raycast(origin, unit, distance, out var d, out var normal))
            {
                var fraction = float.IsPositiveInfinity(distance) || distance == 0f ? 0f : d / distance;
                hits.Add(new RaycastHit2D(collider, origin + unit * d, normal, d, fraction));
            }
        }

        // A stable sort keeps enable order among equal distances.
        return [.. hits.OrderBy(h => h.distance)];
    }

    /// <summary>The first collider met by a 3D ray (a camera's ray through a screen point), each collider
    /// taken in the plane of its object's z; nearest along the ray first.</summary>
    public static RaycastHit2D GetRayIntersection(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = GetRayIntersectionAll(origin, direction, distance, layerMask);
        return hits.Length > 0 ? hits[0] : default;
    }

    /// <summary>The first collider met by the ray (a camera's <c>ScreenPointToRay</c>).</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        GetRayIntersection(ray.origin, ray.direction, distance, layerMask);

    public static RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        GetRayIntersectionAll(ray.origin, ray.direction, distance, layerMask);

    public static RaycastHit2D[] GetRayIntersectionAll(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction.sqrMagnitude < 1e-12f || !(distance >= 0f))
        {
            return [];
        }

        var unit = direction.normalized;
        var hits = new List<RaycastHit2D>();
        foreach (var collider in Candidates(layerMask))
        {
            var z = collider.transform.position.z;
            float t;
            if (float.Abs(unit.z) < 1e-9f)
            {
                if (float.Abs(origin.z - z) > 1e-6f)
                {
                    continue;
                }

                // A ray lying in the collider's plane: an ordinary 2D cast.
                if (!collider.Raycast(origin, new Vector2(unit.x, unit.y).normalized, distance, out t, out _))
                {
                    continue;
                }
            }
            else
            {
                t = (z - origin.z) / unit.z;
                if (t < 0f || t > distance || !collider.OverlapPoint(origin + unit * t))
                {
                    continue;
                }
            }

            var point = origin + unit * t;
            var fraction = float.IsPositiveInfinity(distance) || distance == 0f ? 0f : t / distance;
            hits.Add(new RaycastHit2D(collider, point, -new Vector2(unit.x, unit.y), t, fraction));
        }

        return [.. hits.OrderBy(h => h.distance)];
    }

    /// <summary>The first collider (in enable order) that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        Candidates(layerMask).FirstOrDefault(c => c.OverlapPoint(point));

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        [.. Candidates(layerMask).Where(c => c.OverlapPoint(point))];

    /// <summary>Stops (or restarts) contacts between two layers, both ways.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => State.Matrix.Ignore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !State.Matrix.Collides(layer1, layer2);

    /// <summary>The layers that collide with the layer, as a bit mask.</summary>
    public static int GetLayerCollisionMask(int layer) => State.Matrix.MaskOf(layer);

    public static void SetLayerCollisionMask(int layer, int layerMask) => State.Matrix.SetMask(layer, layerMask);

    private static IEnumerable<Collider2D> Candidates(int layerMask)
    {
        var state = State;
        foreach (var collider in state.Colliders.ToArray())
        {
            if (collider.isActiveAndEnabled && !collider.IsDestroyed
                && (layerMask & (1 << collider.gameObject.layer)) != 0
                && (state.QueriesHitTriggers || !collider.isTrigger)
                && !collider.OnUnsimulatedBody)
            {
                yield return collider;
            }
        }
    }
}
