/*
 * Checks the geometry that ImageMeshBuilder writes into a VertexHelper for sliced, tiled and
 * filled images, and the helper's conversion to and from a triangle stream. The tests call the
 * builder directly and inspect vertices and indices, so they need no canvas, screen or frame.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Graphics;

public sealed class ImageMeshTests
{
    private static readonly Rect Area = new(0, 0, 100, 60);
    private static readonly Color32 White = new(255, 255, 255, 255);

    [Fact]
    public void Sliced_keeps_the_corners_and_stretches_the_rest()
    {
        var vh = new VertexHelper();
        ImageMeshBuilder.Sliced(vh, Area, new Vector4(0, 0, 1, 1), new Vector4(0.25f, 0.25f, 0.75f, 0.75f), new Vector4(10, 10, 10, 10), White, fillCenter: true);
        // Three columns by three rows of separate quads, four vertices each. Borders of 10 cut the
        // 100 width at 10 and 90.
        Assert.Equal(9 * 4, vh.currentVertCount);
        var xs = vh.Vertices.Select(v => v.position.x).Distinct().Order();
        Assert.Equal([0f, 10f, 90f, 100f], xs);

        vh.Clear();
        ImageMeshBuilder.Sliced(vh, Area, new Vector4(0, 0, 1, 1), new Vector4(0.25f, 0.25f, 0.75f, 0.75f), new Vector4(10, 10, 10, 10), White, fillCenter: false);
        // Leaving out the centre drops one quad of the nine.
        Assert.Equal(8 * 4, vh.currentVertCount);
    }

    [Fact]
    public void Tiled_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        var vh = new VertexHelper();
        ImageMeshBuilder.Tiled(vh, Area, new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1), Vector4.zero, new Vector2(40, 40), White, fillCenter: true);
        // Tiles of 40 need three columns (40, 40, 20) and two rows (40, 20) to cover 100x60.
        Assert.Equal(3 * 2 * 4, vh.currentVertCount);
        // Vertices 20 to 23 form the sixth quad, the corner tile cut in both directions. It shows
        // 20 of 40 units, so its texture coordinates stop at 0.5.
        var last = vh.Vertices.Skip(20).Take(4).ToArray();
        Assert.Equal(100, last.Max(v => v.position.x));
        Assert.Equal(0.5f, last.Max(v => v.uv0.x), 3);
        Assert.Equal(0.5f, last.Max(v => v.uv0.y), 3);
    }

    /// <summary>
    /// Origin 0 fills from the left and 1 from the right, so a quarter covers 0..25 or 75..100. A
    /// vertical fill limits the height and leaves the full width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 25)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 100)]
    public void Bar_fills_cover_the_amount_from_the_origin(FillMethod method, int origin, float amount, float xMin, float xMax)
    {
        var vh = new VertexHelper();
        ImageMeshBuilder.Filled(vh, Area, new Vector4(0, 0, 1, 1), White, method, origin, amount, false);
        Assert.Equal(xMin, vh.Vertices.Min(v => v.position.x), 3);
        Assert.Equal(xMax, vh.Vertices.Max(v => v.position.x), 3);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial180, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    public void Radial_fills_cover_a_share_of_the_square(FillMethod method, float amount, float share)
    {
        var square = new Rect(0, 0, 100, 100);
        var vh = new VertexHelper();
        ImageMeshBuilder.Filled(vh, square, new Vector4(0, 0, 1, 1), White, method, 0, amount, true);
        float area = 0;
        for (int i = 0; i < vh.currentIndexCount; i += 3)
        {
            var a = vh.Vertices[vh.Indices[i]].position;
            var b = vh.Vertices[vh.Indices[i + 1]].position;
            var c = vh.Vertices[vh.Indices[i + 2]].position;
            // Half the cross product of two edges is a triangle's area. The absolute value makes
            // winding irrelevant, and overlapping triangles would be counted twice and push the
            // sum too high.
            area += float.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2;
        }
        // The square's area is 10000, so a quarter of a full turn must cover 2500; an amount of 0
        // must cover nothing.
        Assert.Equal(share * 10000, area, 1);
    }

    [Fact]
    public void The_triangle_stream_round_trips_through_the_helper()
    {
        var vh = new VertexHelper();
        ImageMeshBuilder.Quad(vh, Area, new Vector4(0, 0, 1, 1), White);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        // The quad's four vertices are written out once per index, six in all.
        Assert.Equal(6, stream.Count);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        // Reading the stream back does not merge shared corners, so the helper now holds six
        // vertices where the quad began with four.
        Assert.Equal((6, 6), (vh.currentVertCount, vh.currentIndexCount));
    }
}
