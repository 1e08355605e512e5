namespace KilnEngine.Physics3D;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>A sphere around <see cref="center"/> of <see cref="radius"/>, in the object's local space (a scaled object stretches it).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t)
    {
        t = 0f;
        Vector3 m = origin - center;
        float a = Vector3.Dot(direction, direction);
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (a <= 0f)
        {
            return false;
        }
        if (c <= 0f)
        {
            // The ray starts inside.
            return true;
        }
        float discriminant = b * b - a * c;
        if (b > 0f || discriminant < 0f)
        {
            return false;
        }
        t = (-b - float.Sqrt(discriminant)) / a;
        return true;
    }
}
#pragma warning restore IDE1006
