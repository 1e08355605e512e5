/*
 * Draws a tilemap from cached chunk meshes. Each Emit first syncs the cache with the map, then
 * culls the meshes against the camera's world box, and finally turns the remaining quads into
 * tinted pixel-space vertices for the frame list. The cache is keyed by chunk object and guarded
 * by two version checks, one for the whole map and one per chunk, so an unchanged map costs no
 * rebuilding.
 */
using KilnEngine.Rendering;

namespace KilnEngine.Tiles;

/// <summary>Draws the tilemap on the same object in chunks: each chunk keeps its quads until one of its
/// cells changes, and only chunks inside the camera's view are drawn, their quads grouped by texture
/// so the platform renderer draws each group as one run.</summary>
public sealed class TilemapRenderer : Renderer
{
    private readonly Dictionary<TileChunk, TileChunkMesh> _meshes = [];
    private int _mapVersion = -1;
    private (Vector3 Size, Vector3 Gap, Vector3 Anchor) _layout;
    /// <summary>
    /// Reused across batches and frames; only the first count entries belong to the batch at hand.
    /// </summary>
    private FrameVertex[] _scratch = new FrameVertex[256];

    internal override void Emit(FrameList frame, in CameraView view)
    {
        if (GetComponent<Tilemap>() is not { } map)
        {
            return;
        }

        Sync(map);
        var toWorld = transform.localToWorldMatrix;
        var (viewMin, viewMax) = VisibleWorldBox(view);
        var tint = map.color;
        bool lit = Lighting.Light2D.Any;
        // Chunks with the higher lower edge go first, so lower chunks overlap them just as lower
        // rows do within a chunk; ties run left to right.
        foreach (var mesh in _meshes.Values.OrderByDescending(m => m.Min.y).ThenBy(m => m.Min.x))
        {
            // The batch check must come first, because a mesh without quads has an infinite box
            // that cannot be transformed meaningfully.
            if (mesh.Batches.Count == 0 || !Overlaps(WorldBox(toWorld, mesh), viewMin, viewMax))
            {
                continue;
            }

            foreach (var batch in mesh.Batches)
            {
                if (batch.Texture.IsReleased)
                {
                    continue;
                }

                var count = batch.Positions.Count;
                // A full chunk on one texture has 256 quads, so 1024 vertices; the initial 256
                // entries hold 64 quads and the buffer then grows to 1024.
                if (_scratch.Length < count)
                {
                    _scratch = new FrameVertex[Math.Max(count, _scratch.Length * 2)];
                }

                for (int i = 0; i < count; i++)
                {
                    var p = batch.Positions[i];
                    var world = toWorld.MultiplyPoint3x4(new Vector3(p.x, p.y, 0f));
                    var (px, py) = view.ToPixel(world);
                    // Lighting is sampled per vertex at its world position, and skipped entirely
                    // when no light exists.
                    Color32 c = lit ? batch.Colors[i] * tint * Lighting.Light2D.TintAt(world) : batch.Colors[i] * tint;
                    var uv = batch.Uvs[i];
                    _scratch[i] = new FrameVertex(px, py, uv.x, uv.y, c.r, c.g, c.b, c.a);
                }

                // AddQuad on the batch appends four vertices at a time, so count is a multiple of
                // four and each step is one whole quad.
                for (int q = 0; q < count; q += 4)
                {
                    frame.AddQuad(batch.Texture, sharedMaterial, _scratch[q], _scratch[q + 1], _scratch[q + 2], _scratch[q + 3]);
                }
            }
        }
    }

    private void Sync(Tilemap map)
    {
        // The quads are laid out in cells; a new cell size, gap or anchor redraws every chunk.
        var layout = (map.cellSize, map.cellGap, map.tileAnchor);
        // Changing the grid's size or gap or the map's anchor does not bump the map's version, so
        // the stored version is reset too; otherwise the check below would return with the cache
        // empty.
        if (layout != _layout)
        {
            _layout = layout;
            _meshes.Clear();
            _mapVersion = -1;
        }

        if (map.Version == _mapVersion)
        {
            return;
        }

        _mapVersion = map.Version;
        var live = map.Chunks.ToHashSet();
        // A chunk that loses its last tile is dropped by the map, and a later tile there gets a
        // new chunk object. Without this removal the old quads would still be drawn.
        foreach (var gone in _meshes.Keys.Where(c => !live.Contains(c)).ToList())
        {
            _meshes.Remove(gone);
        }

        foreach (var chunk in live)
        {
            if (!_meshes.TryGetValue(chunk, out var mesh))
            {
                _meshes[chunk] = mesh = new TileChunkMesh();
            }

            // The map's version can move while a chunk's does not, as when bounds are compressed
            // or another chunk is edited; such a chunk keeps its quads.
            if (mesh.Version != chunk.Version)
            {
                mesh.Rebuild(map, chunk);
            }
        }
    }

    /// <summary>The world box the camera sees at the tilemap's depth.</summary>
    private (Vector2 Min, Vector2 Max) VisibleWorldBox(in CameraView view)
    {
        var depth = view.ToCameraSpace(transform.position).z;
        Span<Vector2> corners =
        [
            view.FromViewport(new Vector3(0f, 0f, depth)), view.FromViewport(new Vector3(1f, 0f, depth)),
            view.FromViewport(new Vector3(1f, 1f, depth)), view.FromViewport(new Vector3(0f, 1f, depth)),
        ];
        return Box(corners);
    }

    /// <summary>
    /// All four corners are transformed because rotation can make any of them the extreme: a box
    /// from (0, 0) to (16, 16) turned 90 degrees anticlockwise spans (-16, 0) to (0, 16).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldBox(in Matrix4x4 toWorld, TileChunkMesh mesh)
    {
        Span<Vector2> corners =
        [
            toWorld.MultiplyPoint3x4(new Vector3(mesh.Min.x, mesh.Min.y, 0f)), toWorld.MultiplyPoint3x4(new Vector3(mesh.Max.x, mesh.Min.y, 0f)),
            toWorld.MultiplyPoint3x4(new Vector3(mesh.Max.x, mesh.Max.y, 0f)), toWorld.MultiplyPoint3x4(new Vector3(mesh.Min.x, mesh.Max.y, 0f)),
        ];
        return Box(corners);
    }

    /// <summary>
    /// Needs at least one corner, since the first seeds both results.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(ReadOnlySpan<Vector2> corners)
    {
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }

        return (min, max);
    }

    /// <summary>
    /// Boxes that only touch count as overlapping, so a chunk on the view's edge is still drawn.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, Vector2 min, Vector2 max) =>
        a.Min.x <= max.x && min.x <= a.Max.x && a.Min.y <= max.y && min.y <= a.Max.y;
}
