using System.Globalization;

namespace KilnEngine.Particles;

/// <summary>The main settings of a particle system: how long it runs and what each new particle starts with.</summary>
public sealed class ParticleSystemMain
{
    /// <summary>Each particle system has one; scripts reach it through the system.</summary>
    internal ParticleSystemMain()
    {
    }

    /// <summary>Seconds of one cycle of emission.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Whether emission starts over after each cycle.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime { get; set; } = 5f;

    /// <summary>Units per second, along the emission direction.</summary>
    public float startSpeed { get; set; } = 5f;

    /// <summary>Width and height of a particle's quad in world units.</summary>
    public float startSize { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>Share of the 2D physics gravity the particles fall with.</summary>
    public float gravityModifier { get; set; }

    /// <summary>
    /// Most particles the system holds at once, at most <see cref="MaxParticlesBound"/>: scripts set it, and one
    /// <c>Emit</c> or one frame makes as many as there is room for, so past the bound a single call would run for
    /// minutes and take the process's memory.
    /// </summary>
    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value <= MaxParticlesBound
            ? value
            : throw new ArgumentOutOfRangeException(nameof(maxParticles), string.Create(CultureInfo.InvariantCulture,
                $"a particle system holds at most {MaxParticlesBound} particles, got {value}"));
    }

    /// <summary>The most a particle system's <see cref="maxParticles"/> may be.</summary>
    internal const int MaxParticlesBound = 100_000;

    private int _maxParticles = 1000;

    public bool playOnStart { get; set; } = true;

    /// <summary>Particles leave upwards (along the object's y axis), spread over this many degrees either side.</summary>
    public float spreadAngle { get; set; } = 25f;
}
