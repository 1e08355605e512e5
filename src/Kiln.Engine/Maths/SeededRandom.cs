namespace KilnEngine;

/// <summary>
/// The engine's process-wide random generator for level tools that want reproducible placement: seeded with
/// <see cref="InitState"/>, the same seed giving the same draws (xorshift128).
/// </summary>
public static class SeededRandom
{
    private static uint s_x, s_y, s_z, s_w;

    static SeededRandom() => InitState(0);

    public static void InitState(int seed)
    {
        // Spreads the seed over the four words so that nearby seeds start far apart.
        uint s = unchecked((uint)seed);
        s_x = s;
        s_y = unchecked(s * 1812433253u + 1);
        s_z = unchecked(s_y * 1812433253u + 1);
        s_w = unchecked(s_z * 1812433253u + 1);
        if ((s_x | s_y | s_z | s_w) == 0) s_w = 1;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Next() / (float)uint.MaxValue;

    /// <summary>A float in [min, max] (either order).</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An int in [min, max), or min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (uint)(max - min));

    private static uint Next()
    {
        uint t = s_x ^ (s_x << 11);
        s_x = s_y;
        s_y = s_z;
        s_z = s_w;
        s_w = s_w ^ (s_w >> 19) ^ t ^ (t >> 8);
        return s_w;
    }
}
