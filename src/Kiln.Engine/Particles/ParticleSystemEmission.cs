namespace KilnEngine.Particles;

/// <summary>How many particles a playing system makes.</summary>
public sealed class ParticleSystemEmission
{
    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;
}
