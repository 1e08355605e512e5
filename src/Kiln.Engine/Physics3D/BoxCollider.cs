/*
 * Clips a local-space ray against the box's three pairs of parallel faces in turn; the hit is
 * where the spans overlap, and Collider.Raycast takes its t as the world distance.
 */
namespace KilnEngine.Physics3D;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>A box around <see cref="center"/> of <see cref="size"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.one;

    private protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t)
    {
        float near = 0f;
        float far = float.PositiveInfinity;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            // Abs keeps min below max when a size is negative.
            float min = center[axis] - float.Abs(size[axis]) / 2f;
            float max = center[axis] + float.Abs(size[axis]) / 2f;
            float o = origin[axis];
            float d = direction[axis];
            // Dividing by a near-zero d is avoided: a parallel ray only has to start between the
            // faces.
            if (float.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                {
                    return false;
                }
                continue;
            }
            float t0 = (min - o) / d;
            float t1 = (max - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            // Spans 2..4 and 3..5 leave 3..4, a hit at 3; a start inside gives 0.
            near = float.Max(near, t0);
            far = float.Min(far, t1);
            if (near > far)
            {
                return false;
            }
        }
        t = near;
        return true;
    }
}
#pragma warning restore IDE1006
