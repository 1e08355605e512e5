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

    public int maxParticles { get; set; } = 1000;

    public bool playOnStart { get; set; } = true;

    /// <summary>Particles leave upwards (along the object's y axis), spread over this many degrees either side.</summary>
    public float spreadAngle { get; set; } = 25f;
}
