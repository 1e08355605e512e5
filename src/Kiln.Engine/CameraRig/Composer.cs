namespace KilnEngine.CameraRig;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>The aim of the virtual camera on the same object: the tracked point is the target's position
/// plus <see cref="trackedObjectOffset"/>.</summary>
public sealed class Composer : Behaviour
{
    public Vector3 trackedObjectOffset { get; set; }
}
#pragma warning restore IDE1006
