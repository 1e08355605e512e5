/*
 * Checks how a frame's draw list records its work: items go into one ordered list, while their
 * vertices and indices go into shared pools that items refer to by start and count. The tests fill
 * a list through the add calls, then read back the items and the pool contents. They also cover
 * growth, clearing, and refusal of bad meshes.
 */
using KilnEngine.Rendering;

namespace KilnEngine.Tests.Rendering;

public sealed class FrameListTests
{
    private static FrameVertex At(float x, float y) => new(x, y, 0, 0, 255, 255, 255, 255);

    [Fact]
    public void Items_keep_the_order_they_were_added_in_and_point_into_the_pools()
    {
        var frame = new FrameList();
        var texture = new Texture2D(1, 1);
        frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, 10, 10), ClearMode.SolidColor, 0, 0, 0, 255));
        frame.AddQuad(texture, null, At(0, 0), At(1, 0), At(1, 1), At(0, 1));
        frame.AddMesh(null, null, [At(5, 5), At(6, 5), At(6, 6)], [0, 1, 2]);
        frame.AddText(new TextRun("hi", 1, 9, 12, 255, 255, 255, 255));

        Assert.Equal([DrawItemKind.Target, DrawItemKind.Quad, DrawItemKind.Mesh, DrawItemKind.Text], frame.Items.ToArray().Select(i => i.Kind));
        var quad = frame.Items[1];
        Assert.Same(texture, quad.Texture);
        Assert.Equal((0, 4), (quad.VertexStart, quad.VertexCount));
        var mesh = frame.Items[2];
        // The quad took vertices 0 to 3, so the mesh starts at 4. Its index start is still 0
        // because the quad put nothing in the index pool.
        Assert.Equal((4, 3, 0, 3), (mesh.VertexStart, mesh.VertexCount, mesh.IndexStart, mesh.IndexCount));
        Assert.Equal(6f, frame.Vertices[mesh.VertexStart + 2].Y);
    }

    [Fact]
    public void Clear_empties_the_list_and_the_pools_grow_past_their_first_size()
    {
        var frame = new FrameList();
        for (int i = 0; i < 2000; i++)
        {
            frame.AddQuad(null, null, At(i, 0), At(i + 1, 0), At(i + 1, 1), At(i, 1));
        }
        Assert.Equal(2000, frame.Count);
        Assert.Equal(8000, frame.Vertices.Length);
        // Vertex 7996 is 1999 * 4, the first corner of the last quad, so growth kept late data in
        // place.
        Assert.Equal(1999f, frame.Vertices[7996].X);

        frame.Clear();
        Assert.Equal(0, frame.Count);
        Assert.Equal(0, frame.Vertices.Length);
    }

    /// <summary>
    /// With three vertices, the cases are a count that is not a multiple of three, an index one
    /// past the end, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void A_mesh_with_bad_triangles_is_refused_and_nothing_is_added(int[] triangles)
    {
        var frame = new FrameList();
        Assert.ThrowsAny<ArgumentException>(() => frame.AddMesh(null, null, [At(0, 0), At(1, 0), At(1, 1)], triangles));
        Assert.Equal(0, frame.Count);
        Assert.Equal(0, frame.Vertices.Length);
    }
}
