/*
 * Keeps one int per layer, where bit b of entry a is set while layers a and b collide. Changes all
 * end in Ignore, which writes the two mirrored bits together, so Collides gives the same answer
 * whichever layer comes first.
 */
namespace KilnEngine.Physics2D;

/// <summary>Which pairs of layers collide and report contacts; every pair does until told otherwise.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] _masks = Enumerable.Repeat(-1, Layers.Count).ToArray();

    public bool Collides(int a, int b) => (_masks[a] & (1 << b)) != 0;

    public void Ignore(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            _masks[a] &= ~(1 << b);
            _masks[b] &= ~(1 << a);
        }
        else
        {
            _masks[a] |= 1 << b;
            _masks[b] |= 1 << a;
        }
    }

    public int MaskOf(int layer)
    {
        Check(layer);
        return _masks[layer];
    }

    public void SetMask(int layer, int mask)
    {
        Check(layer);
        for (int other = 0; other < Layers.Count; other++)
        {
            // A clear bit means ignore: mask 0 leaves the layer colliding with nothing, itself
            // included.
            Ignore(layer, other, (mask & (1 << other)) == 0);
        }
    }

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
    }
}
