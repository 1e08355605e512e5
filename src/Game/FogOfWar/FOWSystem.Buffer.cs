using KilnEngine;

namespace PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>The buffer step: run by the worker, or by <see cref="RenderImmediately"/> under the same lock.</summary>
public sealed partial class FOWSystem
{
    internal void UpdateBuffer()
    {
        TakeAdditions();
        TakeRemovals();
        ApplyWaitingExploredData();
        ApplyWaitingExploredCells();
        CarryFadeForward();
        Array.Clear(mVisibleArea!);
        var revealers = mRevealers;
        for (int i = 0; i < revealers.Count; i++)
        {
            var revealer = revealers[i];
            if (revealer.IsValid())
            {
                int[] cells = revealer.GetVisionIndexes();
                bool explorer = revealer.IsExplorer();
                UpdateVisionPos(cells, _worldToTexX, _worldToTexY, explorer);
            }
        }
        if (enableBlur)
        {
            for (int pass = 0, passes = blurIterations; pass < passes; pass++)
            {
                BlurVisibility();
            }
        }
        RevealMap();
        MergeBuffer();
    }

    // A batch enters in the reverse order of its additions: the last one added is taken first.
    private static void TakeAdditions()
    {
        lock (mAdded)
        {
            while (mAdded.Count > 0)
            {
                int last = mAdded.Count - 1;
                mRevealers.Add(mAdded[last]);
                mAdded.RemoveAt(last);
            }
        }
    }

    private static void TakeRemovals()
    {
        lock (mRemoved)
        {
            while (mRemoved.Count > 0)
            {
                int last = mRemoved.Count - 1;
                mRevealers.Remove(mRemoved[last]);
                mRemoved.RemoveAt(last);
            }
        }
    }

    private void ApplyWaitingExploredData()
    {
        bool[]? data;
        lock (s_initExploredLock)
        {
            data = mInitExploredArea;
            if (data is null || data.Length != mExploredArea!.Length)
            {
                return;
            }
            mExploredArea = data;
            mInitExploredArea = null;
        }
        for (int i = 0; i < data.Length; i++)
        {
            DoSetExplored(i % _gridWidth, i / _gridWidth, data[i]);
        }
    }

    private void ApplyWaitingExploredCells()
    {
        lock (mAddExplored)
        {
            if (mAddExplored.Count == 0)
            {
                return;
            }
            foreach (var (cell, explored) in mAddExplored)
            {
                DoSetExplored(cell.x, cell.y, explored);
            }
            mAddExplored.Clear();
        }
    }

    // The previous step's duration estimates how far the fade will have run once this image shows.
    private void CarryFadeForward()
    {
        float t = textureBlendTime > 0f ? Math.Clamp(mBlendFactor + mElapsed / textureBlendTime, 0f, 1f) : 1f;
        var shown = mBuffer0!;
        var work = mBuffer1!;
        for (int i = 0; i < shown.Length; i++)
        {
            ref Color32 c0 = ref shown[i];
            ref Color32 c1 = ref work[i];
            c0.r = (byte)(c0.r + (c1.r - c0.r) * t);
            c0.g = (byte)(c0.g + (c1.g - c0.g) * t);
            c0.b = (byte)(c0.b + (c1.b - c0.b) * t);
            c0.a = (byte)(c0.a + (c1.a - c0.a) * t);
            c1.r = 0;
        }
    }

    /// <summary>Marks the cells as seen now (and explored, for an explorer); indexes outside the grid are skipped.</summary>
    internal void UpdateVisionPos(int[]? pos, float worldToTex_X, float worldToTex_Y, bool isExplored)
    {
        if (pos is null)
        {
            return;
        }
        var work = mBuffer1!;
        var visible = mVisibleArea!;
        var explored = mExploredArea!;
        int cells = visible.Length;
        foreach (int c in pos)
        {
            if ((uint)c >= (uint)cells)
            {
                continue;
            }
            int y = c / _gridWidth;
            int x = c - y * _gridWidth;
            work[PixelOf(x, y, worldToTex_X, worldToTex_Y)].r = 255;
            visible[c] = true;
            if (isExplored)
            {
                explored[c] = true;
            }
        }
    }

    /// <summary>
    /// One 3x3 box blur of the visibility: the sum over the block divided by 9, neighbours outside
    /// the texture replaced by the nearest edge pixel. Only r changes; the buffers then trade places.
    /// </summary>
    internal void BlurVisibility()
    {
        var source = mBuffer1!;
        var target = mBuffer2!;
        var columns = _blurColumns!;
        int width = _texWidth;
        int height = _texHeight;
        bool everywhere = enableOutVisualBlur;
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            int below = Math.Max(y - 1, 0) * width;
            int above = Math.Min(y + 1, height - 1) * width;
            for (int x = 0; x < width; x++)
            {
                columns[x] = source[below + x].r + source[row + x].r + source[above + x].r;
            }
            for (int x = 0; x < width; x++)
            {
                int i = row + x;
                Color32 pixel = source[i];
                if (everywhere || pixel.r != 0)
                {
                    int sum = columns[x == 0 ? 0 : x - 1] + columns[x] + columns[x == width - 1 ? x : x + 1];
                    pixel.r = (byte)(sum / 9);
                }
                target[i] = pixel;
            }
        }
        mBuffer1 = target;
        mBuffer2 = source;
    }

    /// <summary>An explored pixel's level keeps the highest visibility it has shown.</summary>
    internal void RevealMap()
    {
        var work = mBuffer1!;
        var explored = _pixelCells is null ? mExploredArea! : ExploredPixels();
        for (int i = 0; i < mTextureSizeSqr; i++)
        {
            ref Color32 pixel = ref work[i];
            if (explored[i] && pixel.g < pixel.r)
            {
                pixel.g = pixel.r;
            }
        }
    }

    // A texture of another size than the grid: a pixel counts as explored when the cell it lies in
    // is, or when an explored cell is drawn onto it (a smaller texture gathers several cells).
    private bool[] ExploredPixels()
    {
        var grid = mExploredArea!;
        var cellOf = _pixelCells!;
        var pixels = _exploredPixels!;
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = grid[cellOf[i]];
        }
        for (int c = 0; c < grid.Length; c++)
        {
            if (grid[c])
            {
                int y = c / _gridWidth;
                pixels[PixelOf(c - y * _gridWidth, y, _worldToTexX, _worldToTexY)] = true;
            }
        }
        return pixels;
    }

    internal void MergeBuffer()
    {
        var shown = mBuffer0!;
        var work = mBuffer1!;
        for (int i = 0; i < shown.Length; i++)
        {
            shown[i].b = work[i].r;
            shown[i].a = work[i].g;
        }
    }

    /// <summary>Writes one cell's explored channels in every buffer; the explored grid is left as it is.</summary>
    internal void DoSetExplored(int x, int y, bool explored)
    {
        int p = PixelOf(x, y, _worldToTexX, _worldToTexY);
        byte v = explored ? (byte)255 : (byte)0;
        mBuffer0![p].g = v;
        mBuffer0[p].a = v;
        mBuffer1![p].g = v;
        mBuffer1[p].a = v;
        mBuffer2![p].g = v;
        mBuffer2[p].a = v;
    }

    /// <summary>The pixel index of a cell: each coordinate scaled in single precision and rounded half to even; the index clamped into the texture.</summary>
    internal int PixelOf(int x, int y, float scaleX, float scaleY)
    {
        long tx = (long)Math.Round((double)(float)(x * scaleX), MidpointRounding.ToEven);
        long ty = (long)Math.Round((double)(float)(y * scaleY), MidpointRounding.ToEven);
        long index = ty * _texWidth + tx;
        return (int)Math.Clamp(index, 0L, mTextureSizeSqr - 1L);
    }

    // For a texture whose size differs from the grid's: the cell each pixel lies in.
    private int[] PixelCells()
    {
        var cells = new int[_texWidth * _texHeight];
        for (int ty = 0; ty < _texHeight; ty++)
        {
            int cy = (int)((long)ty * _gridHeight / _texHeight);
            for (int tx = 0; tx < _texWidth; tx++)
            {
                int cx = (int)((long)tx * _gridWidth / _texWidth);
                cells[ty * _texWidth + tx] = cy * _gridWidth + cx;
            }
        }
        return cells;
    }
}
#pragma warning restore IDE1006
