namespace KilnEngine.Physics3D;

#pragma warning disable IDE1006 // engine values use the engine's lower-case names
/// <summary>What a 3D ray cast met: the collider, the world point and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, float distance)
{
    public Transform transform => collider.transform;

    public GameObject gameObject => collider.gameObject;
}
#pragma warning restore IDE1006
