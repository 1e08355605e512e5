namespace KilnEngine.CameraRig;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>An extension of the virtual camera on the same object: shifts the camera's final position.</summary>
public sealed class CameraOffset : Behaviour
{
    public Vector3 offset { get; set; }
}
#pragma warning restore IDE1006
