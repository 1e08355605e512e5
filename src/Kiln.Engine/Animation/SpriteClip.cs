using KilnEngine.Rendering;

namespace KilnEngine.Animation;

/// <summary>A run of sprite frames shown at a steady rate.</summary>
public sealed class SpriteClip
{
    private float _frameRate = 12f;

    public string name { get; set; } = "";
    public Sprite[] frames { get; set; } = [];

    public float frameRate
    {
        get => _frameRate;
        set => _frameRate = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a frame rate must be positive");
    }

    public bool loop { get; set; } = true;

    /// <summary>Seconds for one run of the frames.</summary>
    public float length => frames.Length / _frameRate;

    /// <summary>The frame shown at a normalised time (1 = one run); a clip that does not loop stays on its last frame.</summary>
    public int FrameAt(float normalizedTime)
    {
        if (frames.Length == 0)
        {
            return -1;
        }

        var index = KilnMath.FloorToInt(normalizedTime * frames.Length);
        return loop ? ((index % frames.Length) + frames.Length) % frames.Length : Math.Clamp(index, 0, frames.Length - 1);
    }
}
