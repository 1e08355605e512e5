namespace KilnEngine.CameraRig;

/// <summary>An aim that frames a target group: how much of the screen the group fills and how the lens may change for it.</summary>
public sealed class GroupComposer : Composer
{
    public float groupFramingSize { get; set; } = 0.8f;
    public float frameDamping { get; set; } = 2f;
    public float minimumOrthoSize { get; set; } = 1f;
    public float maximumOrthoSize { get; set; } = 5000f;
}
