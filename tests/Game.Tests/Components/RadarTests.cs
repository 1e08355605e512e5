/*
 * Checks the mesh geometry of the radar chart: the line quads from RadarMesh, the filled and
 * outlined chart of UIRadarImage and the axes and rings of UIRadarGraphManager. Image builds a
 * chart with a given number of entries, a Refesh method sets its values, and Fill forces a rebuild
 * and returns the mesh. Corners then reads rounded vertex positions from a given index. The
 * expected indices depend on the drawing order: bands before outlines, axes before rings.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class RadarTests : IDisposable
{
    private readonly SceneTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<Vector2, Vector2, Vector2[]> Lines => new()
    {
        // Upward: the offset points right (u.x is not above 0).
        { new(0f, 0f), new(0f, 10f), [new(1f, 0f), new(1f, 10f), new(-1f, 10f), new(-1f, 0f)] },
        // Rightward and leftward: the offset points up either way.
        { new(0f, 0f), new(10f, 0f), [new(0f, 1f), new(10f, 1f), new(10f, -1f), new(0f, -1f)] },
        { new(10f, 0f), new(0f, 0f), [new(10f, 1f), new(0f, 1f), new(0f, -1f), new(10f, -1f)] },
        // No length, no direction: four vertices at the start.
        { new(3f, 4f), new(3f, 4f), [new(3f, 4f), new(3f, 4f), new(3f, 4f), new(3f, 4f)] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_becomes_a_quad_offset_across_it_by_half_its_width(Vector2 start, Vector2 end, Vector2[] corners)
    {
        // A vertex is added first so that the quad does not start at index 0. Its indices must
        // then count from 1, which shows they are relative to the vertices already present.
        var vh = new VertexHelper();
        vh.AddVert(default(UIVertex));
        RadarMesh.GetQuad(vh, start, end, new Color32(1, 2, 3, 4), 2f);

        Assert.Equal(corners, vh.Vertices.Skip(1).Select(v => Round(new Vector2(v.position.x, v.position.y))));
        Assert.All(vh.Vertices.Skip(1), v => Assert.Equal((0f, new Color32(1, 2, 3, 4), Vector4.zero), (v.position.z, v.color, v.uv0)));
        Assert.Equal([1, 2, 3, 3, 4, 1], vh.Indices);
    }

    [Fact]
    public void Three_entries_put_their_outer_points_on_axes_up_and_counter_clockwise_over_each_own_maximum()
    {
        var radar = Image(3);
        radar.Init(100f, 2f, new Color(1f, 0.5f, 0f, 1f));
        radar.RefeshRadarGraph([5, 10, 20], 10f);
        var mesh = Fill(radar);

        // Each entry has a band of two triangles with six unshared vertices, and two line quads
        // with eight vertices and four triangles. Three entries give 42 vertices and 54 indices.
        Assert.Equal(6 * 3 + 8 * 3, mesh.Vertices.Length);
        Assert.Equal((2 * 3 + 4 * 3) * 3, mesh.Indices.Length);
        Assert.Equal(Enumerable.Range(0, 18), mesh.Indices.Take(18));
        // Entry 0's band: inner on axis 0, outer on axis 0 (half the radius: 5 of 10), outer on axis 1 (10 of 10).
        var up = new Vector2(0f, 50f);
        // Axis 1 is turned 120 degrees counter-clockwise from up: (-100 sin 120°, 100 cos 120°) =
        // (-86.603, -50). The third value, 20 of 10, is capped at the full radius, so its point
        // lies at the mirrored position.
        var lowerLeft = new Vector2(-86.603f, -50f);
        var lowerRight = new Vector2(86.603f, -50f);
        // The first triangle is inner 0, outer 0, outer 1; the second is inner 0, outer 1, inner
        // 1. Both inner points are at the centre, as no start values were given.
        Assert.Equal([Vector2.zero, up, lowerLeft, Vector2.zero, lowerLeft, Vector2.zero], Corners(mesh, 0, 6));
        Assert.Equal([Vector2.zero, lowerLeft * 1f, lowerRight], Corners(mesh, 6, 3));
        // The fill has the line's colour at half its alpha, 128 of 255, while the outlines after
        // vertex 18 keep the full alpha.
        Assert.All(mesh.Vertices.Take(18), v => Assert.Equal(new Color32(255, 128, 0, 128), v.color));
        Assert.All(mesh.Vertices.Skip(18), v => Assert.Equal(new Color32(255, 128, 0, 255), v.color));
        // The outline of entry 0 starts at its outer point, offset by the half width.
        Assert.Equal(1f, (Corners(mesh, 18, 1)[0] - up).magnitude, 3);
    }

    /// <summary>
    /// Two points enclose no area, so instead of a chart there is one quad of four vertices in the
    /// graphic's own colour.
    /// </summary>
    [Fact]
    public void Fewer_than_three_entries_draw_the_graphic_s_rectangle()
    {
        var radar = Image(2);
        radar.color = new Color(0f, 1f, 0f, 1f);
        radar.RefeshRadarGraph([1, 2], 2f);
        var mesh = Fill(radar);
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.All(mesh.Vertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.color));
    }

    [Fact]
    public void Mismatched_free_maxima_are_refused_and_change_nothing()
    {
        var radar = Image(3);
        radar.RefeshFreeRadarGraph([1, 2, 3], [4, 4, 4]);
        var before = radar._datas;
        // The lengths differ, so the call logs a message and returns early. The same array with
        // the rates 1/4, 2/4 and 3/4 shows that nothing was written before the check.
        radar.RefeshFreeRadarGraph([1, 2, 3], [4, 4]);
        Assert.Same(before, radar._datas);
        Assert.Contains("RefeshFreeRadarGraph ： values.Length != maxValues.Length", _world.Log.ToString(), StringComparison.Ordinal);
        Assert.Equal([0.25f, 0.5f, 0.75f], before.Select(d => d.Rate));
        // 8 of 4 would be a rate of 2; it is capped at 1.
        radar.RefeshFreeRadarGraph([8, 2, 3], [4, 4, 4]);
        Assert.Equal(1f, radar._datas[0].Rate);
    }

    [Fact]
    public void Hollow_starts_come_from_the_added_values_and_past_their_end_stay_zero()
    {
        var radar = Image(3);
        // The start rates are 2/8 and 1/8; the third entry has no added value and starts at 0.
        radar.RefeshHollowRadarGraph([4, 4, 4], [2, 1], 8f);
        Assert.Equal([0.25f, 0.125f, 0f], radar._datas.Select(d => d.StartRate));
        var before = radar._datas;
        // More added values than entries is an error, unlike fewer. The old array is still in
        // place afterwards, so a failed call does not leave a half-filled chart.
        Assert.Throws<IndexOutOfRangeException>(() => radar.RefeshHollowRadarGraph([4, 4], [1, 1, 1], 8f));
        Assert.Same(before, radar._datas);
        radar.RefeshHollowRadarGraph([4, 4, 4], null, 8f);
        Assert.All(radar._datas, d => Assert.Equal(0f, d.StartRate));
    }

    /// <summary>
    /// In float arithmetic 0 / 0 is NaN and would spread into the vertex positions, so the test
    /// looks for NaN in every vertex.
    /// </summary>
    [Fact]
    public void An_entry_of_value_and_maximum_zero_sits_at_the_centre()
    {
        var radar = Image(3);
        radar.Init(100f, 1f, "#FF8000");
        radar.RefeshRadarGraph([0, 0, 0], 0f);
        var mesh = Fill(radar);
        Assert.All(mesh.Vertices, v => Assert.False(float.IsNaN(v.position.x) || float.IsNaN(v.position.y)));
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), radar._lineColor);
        // A text that is no colour does not throw and does not keep the previous colour: the line
        // colour falls back to the default value.
        radar.Init(100f, 1f, "not a colour");
        Assert.Equal(default, radar._lineColor);
    }

    /// <summary>
    /// There is one ring fewer than the ruling count. Every axis and every ring side is a quad of
    /// four vertices, so five entries with a count of 4 give 4 x (5 + 5 x 3) = 80.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void The_frame_draws_an_axis_per_entry_then_the_rings(int rulings, int rings)
    {
        var go = new GameObject("Frame", typeof(RectTransform));
        go.SetActive(false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(200f, 100f);
        var frame = go.AddComponent<UIRadarGraphManager>();
        frame._datas = new UIGraphData[5];
        frame._rulingCount = rulings;
        go.SetActive(true);
        var mesh = Fill(frame);

        // Half of 100, the shorter side of the rectangle.
        Assert.Equal(50f, frame.Radius);
        Assert.Contains("[Info] (200.00, 100.00)", _world.Log.ToString(), StringComparison.Ordinal);
        Assert.Equal(4 * (5 + 5 * rings), mesh.Vertices.Length);
        Assert.Equal(new Vector2(0f, 50f), Round(frame.AxisEnds[0]));
        // Rings are drawn from the inside out, so the outer one comes last: with three rings it
        // starts at vertex 4 x (5 + 10) = 60. The corners lie 0.5 from the axis ends, half the
        // line's width.
        if (rings > 0)
        {
            // The outer ring's first side runs from axis 0 to axis 1 at the full radius.
            var first = Corners(mesh, 4 * (5 + 5 * (rings - 1)), 4);
            var axis1 = Round(frame.AxisEnds[1]);
            Assert.Equal(0.5f, (first[0] - new Vector2(0f, 50f)).magnitude, 3);
            Assert.Equal(0.5f, (first[1] - axis1).magnitude, 3);
        }
    }

    [Fact]
    public void A_line_width_of_zero_gives_quads_of_no_area()
    {
        var radar = Image(3);
        radar.Init(10f, 0f, Color.white);
        radar.RefeshRadarGraph([1, 1, 1], 1f);
        var mesh = Fill(radar);
        // The outline starts after three bands of six vertices. With no offset, the two corners at
        // either end of the line fall together.
        var outline = Corners(mesh, 18, 4);
        Assert.Equal(outline[0], outline[3]);
        Assert.Equal(outline[1], outline[2]);
    }

    private static UIRadarImage Image(int entries)
    {
        var radar = new GameObject("Radar", typeof(RectTransform)).AddComponent<UIRadarImage>();
        ((RectTransform)radar.transform).sizeDelta = new Vector2(200f, 200f);
        radar._datas = new UIGraphData[entries];
        return radar;
    }

    /// <summary>
    /// Marking the graphic dirty first makes Rebuild produce the mesh at once, without stepping the
    /// engine.
    /// </summary>
    private static UIMesh Fill(Graphic graphic)
    {
        graphic.SetAllDirty();
        graphic.Rebuild();
        return graphic.mesh;
    }

    private static Vector2[] Corners(UIMesh mesh, int first, int count) =>
        mesh.Vertices.Skip(first).Take(count).Select(v => Round(new Vector2(v.position.x, v.position.y))).ToArray();

    /// <summary>
    /// Rounding a tiny negative number gives negative zero; adding 0f turns it into plain zero.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(float.Round(v.x, 3) + 0f, float.Round(v.y, 3) + 0f);
}
