namespace KilnEngine.Particles;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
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
#pragma warning restore IDE1006
