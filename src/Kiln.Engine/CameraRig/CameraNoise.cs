namespace KilnEngine.CameraRig;

/// <summary>Hand-held wobble of the virtual camera on the same object: a smooth offset of the given amplitude and frequency.</summary>
public sealed class CameraNoise : Behaviour
{
    public float amplitudeGain { get; set; } = 1f;
    public float frequencyGain { get; set; } = 1f;

    /// <summary>The largest offset, in world units, at a gain of 1.</summary>
    public Vector2 amplitude { get; set; } = new(0.1f, 0.1f);

    /// <summary>The offset at a time: two sines of unrelated frequencies per axis, so that it never visibly repeats.</summary>
    public Vector3 OffsetAt(float time)
    {
        float f = frequencyGain;
        float x = float.Sin(time * 2.1f * f) * 0.6f + float.Sin(time * 5.3f * f + 1.3f) * 0.4f;
        float y = float.Sin(time * 1.7f * f + 0.7f) * 0.6f + float.Sin(time * 4.9f * f + 2.9f) * 0.4f;
        return new Vector3(x * amplitude.x, y * amplitude.y, 0f) * amplitudeGain;
    }
}
