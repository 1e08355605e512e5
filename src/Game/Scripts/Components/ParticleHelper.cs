/*
 * Sets a particle system's start colour through its main module.
 */
using KilnEngine;
using KilnEngine.Particles;

/// <summary>Tints particle systems.</summary>
public static class ParticleHelper
{
    public static void SetParticleColor(ParticleSystem pSystem, Color color) => pSystem.main.startColor = color;
}
