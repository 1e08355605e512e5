namespace KilnEngine.CameraRig;

/// <summary>The body of the virtual camera on the same object: where it sits relative to the target and how it catches up.</summary>
public sealed class FollowBody : Behaviour
{
    /// <summary>Camera position relative to the tracked point; replaces the virtual camera's own.</summary>
    public Vector3 followOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Seconds to make up about two thirds of the way to a moved target; 0 snaps.</summary>
    public float damping { get; set; }

    /// <summary>Kept for the scripts: a 2D camera follows in world axes whatever the mode.</summary>
    public int bindingMode { get; set; }
}
