namespace KilnEngine.CameraRig;

/// <summary>Settings of a body that moves the camera along a path. Kept as data: the virtual camera follows at its offset.</summary>
public sealed class PathBody : Behaviour
{
    public Vector3[] path { get; set; } = [];
    public float pathPosition { get; set; }
    public Vector3 pathOffset { get; set; }
    public bool autoDolly { get; set; }
    public float xDamping { get; set; }
    public float yDamping { get; set; }
    public float zDamping { get; set; } = 1f;
}
