namespace KilnEngine.CameraRig;

/// <summary>Where a virtual camera puts the real camera, and with which lens.</summary>
public readonly record struct CameraState(Vector3 position, LensSettings lens);
