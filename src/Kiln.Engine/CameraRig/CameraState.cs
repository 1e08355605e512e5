namespace KilnEngine.CameraRig;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>Where a virtual camera puts the real camera, and with which lens.</summary>
public readonly record struct CameraState(Vector3 position, LensSettings lens);
#pragma warning restore IDE1006
