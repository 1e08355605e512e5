/*
 * Turns the filled cells of one chunk into textured quads in the tilemap's local space, one batch
 * per texture, with a box around them for culling. TilemapRenderer owns these meshes and calls
 * Rebuild when the version stored here differs from the chunk's.
 */
namespace KilnEngine.Tiles;

/// <summary>The drawable form of one tilemap chunk, rebuilt when the chunk's version moves on.</summary>
internal sealed class TileChunkMesh
{
    /// <summary>
    /// Chunk versions start at 0 and count up, so -1 makes a new mesh differ from its chunk and get
    /// built on the first sync.
    /// </summary>
    public int Version { get; set; } = -1;
    public List<TileBatch> Batches { get; } = [];

    /// <summary>The box of every quad in the tilemap's local space.</summary>
    public Vector2 Min { get; set; }

    public Vector2 Max { get; set; }

    public void Rebuild(Tilemap map, TileChunk chunk)
    {
        Batches.Clear();
        Version = chunk.Version;
        var size = map.cellSize;
        var anchor = map.tileAnchor;
        // Starting inside out lets the first quad set both corners. Without any quad the
        // infinities stay, and the renderer skips such a mesh by its empty batch list.
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);

        // Upper rows first, so the rows below overlap them where sprites are taller than a cell.
        for (int row = TileChunk.Size - 1; row >= 0; row--)
        {
            for (int column = 0; column < TileChunk.Size; column++)
            {
                var index = row * TileChunk.Size + column;
                if (chunk.Tiles[index] == null || chunk.Data[index].sprite is not { } sprite || !EngineObject.IsAlive(sprite))
                {
                    continue;
                }

                var cell = chunk.CellAt(index);
                var corner = (Vector2)map.CellToLocal(cell);
                // The sprite's pivot, in pixels, lands on the cell's anchor. For cell (2, 0) of
                // size 1 with anchor 0.5, that point is (2.5, 0.5); a 32 x 32 sprite with pivot
                // (16, 16) at 16 pixels per unit then spans (1.5, -0.5) to (3.5, 1.5).
                var pivot = corner + new Vector2(size.x * anchor.x, size.y * anchor.y);
                var ppu = sprite.pixelsPerUnit;
                var rect = sprite.rect;
                var quadMin = pivot - sprite.pivot / ppu;
                var quadMax = quadMin + new Vector2(rect.width / ppu, rect.height / ppu);
                var texture = sprite.texture;
                var uv = Rect.MinMaxRect(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);
                BatchFor(texture).AddQuad(quadMin, quadMax, uv, chunk.Data[index].color);
                min = Vector2.Min(min, quadMin);
                max = Vector2.Max(max, quadMax);
            }
        }

        Min = min;
        Max = max;
    }

    /// <summary>
    /// Batches stay in the order their textures first appear, which is also the order they are
    /// drawn in.
    /// </summary>
    private TileBatch BatchFor(Rendering.Texture2D texture)
    {
        foreach (var batch in Batches)
        {
            if (batch.Texture == texture)
            {
                return batch;
            }
        }

        var added = new TileBatch(texture);
        Batches.Add(added);
        return added;
    }
}
