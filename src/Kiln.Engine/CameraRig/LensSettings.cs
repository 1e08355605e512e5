namespace KilnEngine.CameraRig;

/// <summary>What a virtual camera asks of the real one: its orthographic size and clip planes.</summary>
public struct LensSettings
{
    public float orthographicSize;
    public float fieldOfView;
    public float nearClipPlane;
    public float farClipPlane;

    public LensSettings(float fieldOfView, float orthographicSize, float nearClipPlane, float farClipPlane)
    {
        this.fieldOfView = fieldOfView;
        this.orthographicSize = orthographicSize;
        this.nearClipPlane = nearClipPlane;
        this.farClipPlane = farClipPlane;
    }

    public static LensSettings Default => new() { orthographicSize = 5f, fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1000f };
}
