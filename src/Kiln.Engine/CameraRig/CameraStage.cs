namespace KilnEngine.CameraRig;

/// <summary>The stages of a virtual camera's update, in order.</summary>
public enum CameraStage
{
    Body,
    Aim,
    Noise,
    Finalize,
}
