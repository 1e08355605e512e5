namespace KilnEngine.Rendering;

/// <summary>
/// The ordered draw items of one frame, built from the scene and handed to the platform renderer.
/// It never touches a graphics API. Its buffers are reused from frame to frame, so building a
/// frame allocates nothing once they have grown to the scene's size.
/// </summary>
public sealed class FrameList
{
    private DrawItem[] _items = new DrawItem[256];
    private FrameVertex[] _vertices = new FrameVertex[1024];
    private int[] _indices = new int[1024];
    private FrameVertexChannels[] _channels = new FrameVertexChannels[64];
    private int _channelCount;
    private int _itemCount;
    private int _vertexCount;
    private int _indexCount;

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);
    public ReadOnlySpan<FrameVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public ReadOnlySpan<FrameVertexChannels> Channels => _channels.AsSpan(0, _channelCount);
    public int Count => _itemCount;

    /// <summary>Forgets every item; the buffers are kept.</summary>
    public void Clear()
    {
        _itemCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        _channelCount = 0;
    }

    /// <summary>Starts drawing into a render texture (or the screen when null).</summary>
    public void SwitchTarget(RenderTargetSwitch target) =>
        Append(new DrawItem { Kind = DrawItemKind.Target, Target = target });

    /// <summary>
    /// Adds a textured quad; the vertices go bottom left, bottom right, top right, top left.
    /// </summary>
    public void AddQuad(Texture? texture, Material? material,
        in FrameVertex bottomLeft, in FrameVertex bottomRight, in FrameVertex topRight, in FrameVertex topLeft)
    {
        int start = ReserveVertices(4);
        _vertices[start] = bottomLeft;
        _vertices[start + 1] = bottomRight;
        _vertices[start + 2] = topRight;
        _vertices[start + 3] = topLeft;
        Append(new DrawItem
        {
            Kind = DrawItemKind.Quad, Texture = texture, Material = material, VertexStart = start, VertexCount = 4,
        });
    }

    /// <summary>
    /// Adds a triangle mesh; <paramref name="triangles"/> index into <paramref name="vertices"/>,
    /// three per triangle.
    /// </summary>
    public void AddMesh(Texture? texture, Material? material, ReadOnlySpan<FrameVertex> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh needs three indices per triangle, got {triangles.Length}.", nameof(triangles));
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Triangle index {index} is outside the {vertices.Length} vertices.");
            }
        }
        int vertexStart = ReserveVertices(vertices.Length);
        vertices.CopyTo(_vertices.AsSpan(vertexStart));
        int indexStart = ReserveIndices(triangles.Length);
        triangles.CopyTo(_indices.AsSpan(indexStart));
        Append(new DrawItem
        {
            Kind = DrawItemKind.Mesh, Texture = texture, Material = material,
            VertexStart = vertexStart, VertexCount = vertices.Length, IndexStart = indexStart, IndexCount = triangles.Length,
        });
    }

    /// <summary>A triangle mesh whose vertices carry extra channels for its material's shader, one per vertex.</summary>
    public void AddMesh(Texture? texture, Material? material, ReadOnlySpan<FrameVertex> vertices, ReadOnlySpan<FrameVertexChannels> channels, ReadOnlySpan<int> triangles)
    {
        if (channels.Length != vertices.Length)
        {
            throw new ArgumentException($"A mesh with channels needs one per vertex: {channels.Length} for {vertices.Length} vertices.", nameof(channels));
        }
        AddMesh(texture, material, vertices, triangles);
        int start = _channelCount;
        if (start + channels.Length > _channels.Length)
        {
            Array.Resize(ref _channels, Math.Max(_channels.Length * 2, start + channels.Length));
        }
        channels.CopyTo(_channels.AsSpan(start));
        _channelCount += channels.Length;
        _items[_itemCount - 1] = _items[_itemCount - 1] with { HasChannels = true, ChannelStart = start };
    }

    public void AddText(TextRun text) => Append(new DrawItem { Kind = DrawItemKind.Text, Text = text });

    private void Append(in DrawItem item)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_itemCount++] = item;
    }

    private int ReserveVertices(int count)
    {
        int start = _vertexCount;
        if (start + count > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, start + count));
        }
        _vertexCount += count;
        return start;
    }

    private int ReserveIndices(int count)
    {
        int start = _indexCount;
        if (start + count > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, start + count));
        }
        _indexCount += count;
        return start;
    }
}
