namespace KilnEngine.CameraRig;

/// <summary>Settings of a body that keeps the target at a place on screen by moving the camera. Kept as data: the
/// virtual camera follows at its offset.</summary>
public sealed class FramingBody : Behaviour
{
    public float screenX { get; set; } = 0.5f;
    public float screenY { get; set; } = 0.5f;
    public float cameraDistance { get; set; } = 10f;
    public float deadZoneWidth { get; set; }
    public float deadZoneHeight { get; set; }
    public float softZoneWidth { get; set; } = 0.8f;
    public float softZoneHeight { get; set; } = 0.8f;
    public float lookaheadTime { get; set; }
    public float xDamping { get; set; } = 1f;
    public float yDamping { get; set; } = 1f;
    public float groupFramingSize { get; set; } = 0.8f;
    public float minimumOrthoSize { get; set; } = 1f;
    public float maximumOrthoSize { get; set; } = 5000f;
}
