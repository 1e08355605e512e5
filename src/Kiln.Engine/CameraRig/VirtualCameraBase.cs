namespace KilnEngine.CameraRig;

/// <summary>What every virtual camera has: its targets and its priority among the live ones.</summary>
public abstract class VirtualCameraBase : Behaviour
{
    public Transform? follow { get; set; }

    /// <summary>Kept for the scripts; a 2D camera does not turn towards it.</summary>
    public Transform? lookAt { get; set; }

    /// <summary>Higher wins; among equals, the one enabled last.</summary>
    public int priority { get; set; } = 10;

    /// <summary>Whether this camera drives the real camera now.</summary>
    public bool IsLive => VirtualCamera.Best() == this;

    /// <summary>Forgets any damped position, so the next update snaps to the target.</summary>
    public virtual void OnTargetObjectWarped()
    {
    }
}
