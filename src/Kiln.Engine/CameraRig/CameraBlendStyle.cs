namespace KilnEngine.CameraRig;

/// <summary>How the real camera passes from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    HardIn,
    HardOut,
    Linear,
    Custom,
}
