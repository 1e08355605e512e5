namespace KilnEngine.CameraRig;

/// <summary>The aim of the virtual camera on the same object: the tracked point is the target's position
/// plus <see cref="trackedObjectOffset"/>.</summary>
public class Composer : Behaviour
{
    public Vector3 trackedObjectOffset { get; set; }
}
