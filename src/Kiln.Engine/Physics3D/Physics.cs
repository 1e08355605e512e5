namespace KilnEngine.Physics3D;

/// <summary>Ray casts against the 3D colliders of the loaded scenes.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>The nearest collider on an enabled object of a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hitInfo = default;
        if (layerMask == 0)
        {
            return false;
        }
        var unit = new Ray(ray.origin, ray.direction);
        bool found = false;
        float best = float.PositiveInfinity;
        foreach (Collider collider in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!collider.isActiveAndEnabled || (layerMask & (1 << collider.gameObject.layer)) == 0)
            {
                continue;
            }
            if (collider.Raycast(unit, maxDistance, out float distance) && distance < best)
            {
                best = distance;
                hitInfo = new RaycastHit(collider, unit.GetPoint(distance), distance);
                found = true;
            }
        }
        return found;
    }
}
