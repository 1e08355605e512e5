namespace KilnEngine.Tiles;

/// <summary>A square block of cells of one tilemap layer (one z); the renderer redraws a chunk only
/// when its version changed.</summary>
internal sealed class TileChunk
{
    public const int Size = 16;

    public TileChunk(int chunkX, int chunkY, int z)
    {
        ChunkX = chunkX;
        ChunkY = chunkY;
        Z = z;
    }

    public int ChunkX { get; }
    public int ChunkY { get; }
    public int Z { get; }
    public TileBase?[] Tiles { get; } = new TileBase?[Size * Size];
    public TileData[] Data { get; } = new TileData[Size * Size];
    public int Count { get; set; }
    public int Version { get; set; }

    public static (int ChunkX, int ChunkY, int Index) Locate(int x, int y)
    {
        var cx = FloorDiv(x);
        var cy = FloorDiv(y);
        return (cx, cy, (y - cy * Size) * Size + (x - cx * Size));
    }

    public Vector3Int CellAt(int index) => new(ChunkX * Size + index % Size, ChunkY * Size + index / Size, Z);

    private static int FloorDiv(int v) => v >= 0 ? v / Size : -((-v + Size - 1) / Size);
}
