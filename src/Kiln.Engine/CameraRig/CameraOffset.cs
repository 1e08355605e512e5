namespace KilnEngine.CameraRig;

/// <summary>An extension of the virtual camera on the same object: shifts the camera's final position.</summary>
public sealed class CameraOffset : Behaviour
{
    public Vector3 offset { get; set; }
}
