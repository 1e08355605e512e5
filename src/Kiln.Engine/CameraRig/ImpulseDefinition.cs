namespace KilnEngine.CameraRig;

/// <summary>The shape of a camera shake: how long it lasts, how strongly and how often it swings, and how it dies down.</summary>
public sealed class ImpulseDefinition
{
    public int impulseChannel = 1;
    public float duration = 0.2f;
    public float amplitudeGain = 1f;
    public float frequencyGain = 1f;

    /// <summary>Seconds of the swing's decay at the end.</summary>
    public float decayTime = 0.7f;

    /// <summary>Beyond this distance from the source the shake is not felt; 0 everywhere.</summary>
    public float impactRadius;

    /// <summary>The offset at a time since the impulse began, for a push of this velocity.</summary>
    public Vector3 OffsetAt(float elapsed, Vector3 velocity)
    {
        float total = duration + decayTime;
        if (elapsed < 0f || elapsed > total)
        {
            return Vector3.zero;
        }
        float envelope = elapsed <= duration ? 1f : 1f - (elapsed - duration) / Math.Max(decayTime, 1e-4f);
        float swing = float.Sin(elapsed * 40f * frequencyGain);
        return velocity * (swing * envelope * amplitudeGain);
    }
}
