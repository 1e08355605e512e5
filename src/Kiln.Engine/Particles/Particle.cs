namespace KilnEngine.Particles;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float remainingLifetime;
    public float startLifetime;
    public Color startColor;
    public float startSize;
}
