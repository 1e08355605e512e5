/*
 * Computes one fog step on the CPU as a single pass, using buffers that live between calls. Each
 * Run marks the cells the revealers see, then for every pixel fades the shown colour toward the
 * target left in _work by the previous call, and only afterwards writes the new target. A change
 * in vision therefore starts to show in red and green one call later.
 */
using KilnEngine;
using PRYM.FogOfWar;

namespace Kiln.FogBench;

/// <summary>
/// The same work as the fog system's buffer step (the revealers' cells, the fade, one blur, the
/// explored level and the merge), written as one plain pass over the pixels: the baseline.
/// </summary>
internal sealed class ReferenceStep(int size, IReadOnlyList<IFOWRevealer> revealers)
{
    private readonly Color32[] _shown = new Color32[size * size];
    private readonly Color32[] _work = new Color32[size * size];
    private readonly byte[] _seen = new byte[size * size];
    private readonly bool[] _visible = new bool[size * size];
    /// <summary>
    /// Not cleared by Run: once an explorer has seen a cell, it stays explored.
    /// </summary>
    private readonly bool[] _explored = new bool[size * size];

    public void Run(float t)
    {
        Array.Clear(_seen);
        Array.Clear(_visible);
        foreach (var revealer in revealers)
        {
            bool explorer = revealer.IsExplorer();
            foreach (int c in revealer.GetVisionIndexes())
            {
                _seen[c] = 255;
                _visible[c] = true;
                _explored[c] |= explorer;
            }
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                ref Color32 c0 = ref _shown[i];
                ref Color32 c1 = ref _work[i];
                // With t at 0.5, a shown 0 and a target of 255 give 127 now and 191 on the next
                // call; the cast drops the fraction.
                c0.r = (byte)(c0.r + (c1.r - c0.r) * t);
                c0.g = (byte)(c0.g + (c1.g - c0.g) * t);
                c0.b = (byte)(c0.b + (c1.b - c0.b) * t);
                c0.a = (byte)(c0.a + (c1.a - c0.a) * t);
                int r = 0;
                if (_seen[i] != 0)
                {
                    int sum = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        // Clamping repeats the border cells, so the divisor stays 9. A seen pixel
                        // with three unseen neighbours gets 6 * 255 / 9 = 170.
                        int row = Math.Clamp(y + dy, 0, size - 1) * size;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            sum += _seen[row + Math.Clamp(x + dx, 0, size - 1)];
                        }
                    }
                    r = sum / 9;
                }
                byte g = c1.g;
                // The explored level only rises, so it keeps the brightest value after the
                // revealer leaves.
                if (_explored[i] && g < r)
                {
                    g = (byte)r;
                }
                c1.r = (byte)r;
                c1.g = g;
                c0.b = (byte)r;
                c0.a = g;
            }
        }
    }
}
