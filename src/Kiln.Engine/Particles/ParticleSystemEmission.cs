namespace KilnEngine.Particles;

#pragma warning disable IDE1006 // engine settings use the engine's lower-case names
/// <summary>How many particles a playing system makes.</summary>
public sealed class ParticleSystemEmission
{
    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;
}
#pragma warning restore IDE1006
