namespace KilnEngine.CameraRig;

/// <summary>A recorded or computed signal of position and rotation, as a noise or impulse shape.</summary>
public abstract class SignalSourceAsset : EngineObject
{
    /// <summary>Seconds the signal lasts; 0 for one that never ends.</summary>
    public abstract float SignalDuration { get; }

    public abstract void GetSignal(float timeSinceSignalStart, out Vector3 position, out Quaternion rotation);
}
