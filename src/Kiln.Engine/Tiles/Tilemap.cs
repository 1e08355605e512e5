using KilnEngine.Rendering;

namespace KilnEngine.Tiles;

/// <summary>Tiles in the cells of the grid above it (a 1 x 1 layout without one), stored in chunks.
/// Cell positions convert through the tilemap's own transform.</summary>
public sealed class Tilemap : Behaviour
{
    private readonly Dictionary<(int X, int Y, int Z), TileChunk> _chunks = [];
    private Vector3Int _origin;
    private Vector3Int _size;

    /// <summary>The grid whose cell size and gap this tilemap uses, or null.</summary>
    public Grid? layoutGrid => GetComponentInParent<Grid>(true);

    public Vector3 cellSize => layoutGrid?.cellSize ?? new Vector3(1f, 1f, 0f);
    public Vector3 cellGap => layoutGrid?.cellGap ?? Vector3.zero;

    /// <summary>Where in a cell its tile is anchored, as a share of the cell (the centre by default).</summary>
    public Vector3 tileAnchor { get; set; } = new(0.5f, 0.5f, 0f);

    /// <summary>Tint of the whole map, multiplied with each cell's colour.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The cells the map spans: it grows as tiles are set and shrinks only on <see cref="CompressBounds"/>.</summary>
    public CellBounds cellBounds => new(_origin, _size);

    public Vector3Int origin => _origin;
    public Vector3Int size => _size;

    /// <summary>The box of <see cref="cellBounds"/> in local units.</summary>
    public Bounds localBounds
    {
        get
        {
            var bounds = new Bounds();
            bounds.SetMinMax(CellToLocal(_origin), CellToLocal(_origin + new Vector3Int(_size.x, _size.y, 0)) - cellGap);
            return bounds;
        }
    }

    /// <summary>Bumped on every change of a cell.</summary>
    internal int Version { get; private set; }

    internal IEnumerable<TileChunk> Chunks => _chunks.Values;

    public void SetTile(Vector3Int position, TileBase? tile)
    {
        var (cx, cy, index) = TileChunk.Locate(position.x, position.y);
        var key = (cx, cy, position.z);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            if (tile == null)
            {
                return;
            }

            _chunks[key] = chunk = new TileChunk(cx, cy, position.z);
        }

        var had = chunk.Tiles[index] != null;
        chunk.Tiles[index] = tile;
        chunk.Data[index] = tile == null ? default : ReadData(tile, position);
        chunk.Count += (tile != null ? 1 : 0) - (had ? 1 : 0);
        if (chunk.Count == 0)
        {
            _chunks.Remove(key);
        }

        if (tile != null)
        {
            Grow(position);
        }

        Changed(chunk);
    }

    /// <summary>Sets many cells; the arrays must have the same length.</summary>
    public void SetTiles(Vector3Int[] positions, TileBase?[] tiles)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(tiles);
        if (positions.Length != tiles.Length)
        {
            throw new ArgumentException($"{positions.Length} positions but {tiles.Length} tiles", nameof(tiles));
        }

        for (int i = 0; i < positions.Length; i++)
        {
            SetTile(positions[i], tiles[i]);
        }
    }

    public TileBase? GetTile(Vector3Int position) => Find(position, out var chunk, out var index) ? chunk.Tiles[index] : null;

    public T? GetTile<T>(Vector3Int position)
        where T : TileBase => GetTile(position) as T;

    public bool HasTile(Vector3Int position) => GetTile(position) != null;

    /// <summary>The cell's colour (the tile's, unless set since), white for an empty cell.</summary>
    public Color GetColor(Vector3Int position) => Find(position, out var chunk, out var index) && chunk.Tiles[index] != null
        ? chunk.Data[index].color
        : Color.white;

    /// <summary>Overrides the colour of a cell with a tile, until the cell is set or refreshed again.</summary>
    public void SetColor(Vector3Int position, Color value)
    {
        if (Find(position, out var chunk, out var index) && chunk.Tiles[index] != null)
        {
            chunk.Data[index].color = value;
            Changed(chunk);
        }
    }

    public Sprite? GetSprite(Vector3Int position) =>
        Find(position, out var chunk, out var index) && chunk.Tiles[index] != null ? chunk.Data[index].sprite : null;

    public TileColliderType GetColliderType(Vector3Int position) =>
        Find(position, out var chunk, out var index) && chunk.Tiles[index] != null ? chunk.Data[index].colliderType : TileColliderType.None;

    /// <summary>Asks the cell's tile for its data again (a tile asset changed).</summary>
    public void RefreshTile(Vector3Int position)
    {
        if (Find(position, out var chunk, out var index) && chunk.Tiles[index] is { } tile)
        {
            chunk.Data[index] = ReadData(tile, position);
            Changed(chunk);
        }
    }

    public void RefreshAllTiles()
    {
        foreach (var chunk in _chunks.Values)
        {
            for (int i = 0; i < chunk.Tiles.Length; i++)
            {
                if (chunk.Tiles[i] is { } tile)
                {
                    chunk.Data[i] = ReadData(tile, chunk.CellAt(i));
                }
            }

            Changed(chunk);
        }
    }

    public void ClearAllTiles()
    {
        _chunks.Clear();
        _origin = Vector3Int.zero;
        _size = Vector3Int.zero;
        Version++;
    }

    /// <summary>Shrinks <see cref="cellBounds"/> to the cells that hold tiles.</summary>
    public void CompressBounds()
    {
        _origin = Vector3Int.zero;
        _size = Vector3Int.zero;
        foreach (var chunk in _chunks.Values)
        {
            for (int i = 0; i < chunk.Tiles.Length; i++)
            {
                if (chunk.Tiles[i] != null)
                {
                    Grow(chunk.CellAt(i));
                }
            }
        }

        Version++;
    }

    /// <summary>The number of cells that hold a tile.</summary>
    public int GetUsedTilesCount() => _chunks.Values.Sum(c => c.Count);

    public Vector3 CellToLocal(Vector3Int cell) => CellLayout.CellToLocal(cellSize, cellGap, cell);

    public Vector3 CellToLocalInterpolated(Vector3 cell) => CellLayout.CellToLocalInterpolated(cellSize, cellGap, cell);

    public Vector3Int LocalToCell(Vector3 local) => CellLayout.LocalToCell(cellSize, cellGap, local);

    /// <summary>The world position of the cell's lower-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => transform.TransformPoint(CellToLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(transform.InverseTransformPoint(world));

    public Vector3 GetCellCenterLocal(Vector3Int cell)
    {
        var size = cellSize;
        return CellToLocal(cell) + new Vector3(size.x * 0.5f, size.y * 0.5f, 0f);
    }

    public Vector3 GetCellCenterWorld(Vector3Int cell) => transform.TransformPoint(GetCellCenterLocal(cell));

    /// <summary>The chunk and slot of a cell, when its chunk exists.</summary>
    internal bool Find(Vector3Int position, out TileChunk chunk, out int index)
    {
        var (cx, cy, i) = TileChunk.Locate(position.x, position.y);
        index = i;
        return _chunks.TryGetValue((cx, cy, position.z), out chunk!);
    }

    private TileData ReadData(TileBase tile, Vector3Int position)
    {
        var data = new TileData { color = Color.white, colliderType = TileColliderType.None };
        tile.GetTileData(position, this, ref data);
        return data;
    }

    private void Grow(Vector3Int cell)
    {
        if (_size.x == 0 || _size.y == 0 || _size.z == 0)
        {
            _origin = cell;
            _size = Vector3Int.one;
            return;
        }

        var min = new Vector3Int(Math.Min(_origin.x, cell.x), Math.Min(_origin.y, cell.y), Math.Min(_origin.z, cell.z));
        var max = _origin + _size;
        max = new Vector3Int(Math.Max(max.x, cell.x + 1), Math.Max(max.y, cell.y + 1), Math.Max(max.z, cell.z + 1));
        _origin = min;
        _size = max - min;
    }

    private void Changed(TileChunk chunk)
    {
        chunk.Version++;
        Version++;
    }
}
