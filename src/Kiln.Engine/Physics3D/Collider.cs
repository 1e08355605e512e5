namespace KilnEngine.Physics3D;

/// <summary>
/// The base of the 3D colliders, which serve ray casts only (picking scene objects through a camera). A collider
/// counts while it is active and enabled; its shape is given in its object's local space and follows the transform.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>The nearest hit of the world ray within <paramref name="maxDistance"/>, as a distance along it.</summary>
    internal bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        // An affine map keeps the ray parameter, so the hit is found in local space and its t is the world distance.
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        Vector3 origin = toLocal.MultiplyPoint3x4(ray.origin);
        Vector3 direction = toLocal.MultiplyVector(ray.direction);
        distance = float.PositiveInfinity;
        if (!IntersectLocal(origin, direction, out float t) || t > maxDistance)
        {
            return false;
        }
        distance = t;
        return true;
    }

    /// <summary>The first t ≥ 0 where origin + t·direction (local space) meets the shape.</summary>
    private protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t);
}
