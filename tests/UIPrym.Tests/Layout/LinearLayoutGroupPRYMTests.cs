/*
 * Checks where the horizontal and vertical PRYM groups put three children and what sizes they
 * report when one gap comes from a list and the others from the uniform spacing. Each test builds
 * its group through NewGroup, changes only the settings it is about, runs a frame so that layout
 * happens, and then reads the group's sizes and the children's boxes.
 */
using KilnEngine;
using KilnEngine.UI;
using UIPrym.Tests.Support;

namespace UIPrym.Tests.Layout;

/// <summary>Children of widths 30, 40 and 50 (height 20) in the per-gap linear groups, sizes left to the children.</summary>
public sealed class LinearLayoutGroupPRYMTests : UIPrymTest
{
    /// <summary>
    /// At width 150 the content fits exactly: 2, then 2 + 30 + 20 = 52, then 52 + 40 + 5 = 97. At
    /// 200 there are 50 units over, so centring moves each child by 25 and right alignment by 50.
    /// </summary>
    [Theory]
    [InlineData(150, TextAnchor.UpperLeft, new float[] { 2, 52, 97 })]
    [InlineData(200, TextAnchor.UpperCenter, new float[] { 27, 77, 122 })]
    [InlineData(200, TextAnchor.UpperRight, new float[] { 52, 102, 147 })]
    public void A_row_takes_gap_0_from_the_list_and_the_uniform_spacing_for_the_rest(float width, TextAnchor alignment, float[] lefts)
    {
        var (row, children) = NewGroup<HorizontalLayoutGroupPRYM>(new Vector2(width, 40));
        row.childAlignment = alignment;

        Frame();

        // The children's sum, the padding, the listed gap and one uniform gap: the last child's gap is not counted.
        Assert.Equal(120 + 5 + 20 + 5, row.preferredWidth);
        Assert.Equal(120 + 5 + 20 + 5, row.minWidth);
        Assert.Equal(lefts, children.Select(c => Box(c).Left).ToArray());
    }

    [Fact]
    public void A_column_stacks_with_its_gaps_and_takes_the_largest_child_across()
    {
        var (column, children) = NewGroup<VerticalLayoutGroupPRYM>(new Vector2(100, 200));

        Frame();

        Assert.Equal(20 * 3 + 5 + 20 + 5, column.preferredHeight);
        Assert.Equal(50 + 5, column.preferredWidth);
        // Top padding 1, then 1 + 20 + 20 = 41 with the listed gap, then 41 + 20 + 5 = 66 with the
        // uniform one.
        Assert.Equal(new float[] { 1, 41, 66 }, children.Select(c => Box(c).Top).ToArray());
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_surplus_and_stretch_across()
    {
        var (row, children) = NewGroup<HorizontalLayoutGroupPRYM>(new Vector2(300, 40));
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        foreach (var (child, preferred) in children.Zip(new float[] { 30, 40, 50 }))
            Add<LayoutElement>(child).preferredWidth = preferred;

        Frame();

        // Preferred 120 + 5 + 25 = 150; the 150 over it go in equal shares to the three flexible children.
        Assert.Equal(new (float, float)[] { (2, 80), (102, 90), (197, 100) }, children.Select(c => (Box(c).Left, Box(c).Width)).ToArray());
        // Across the row, the height of 40 less the padding of 1 above and 4 below leaves 35.
        Assert.All(children, c => Assert.Equal((1f, 35f), (Box(c).Top, Box(c).Height)));
    }

    [Fact]
    public void The_list_is_taken_by_identity_and_an_absent_list_counts_as_empty()
    {
        var (row, children) = NewGroup<HorizontalLayoutGroupPRYM>(new Vector2(150, 40));
        // Layout has to run first: building the group may leave a rebuild queued, and the check
        // after the reassignment needs an empty queue.
        Frame();
        var list = row.spacingList!;
        row.spacingList = list;
        Assert.False(CanvasUpdateRegistry.IsLayoutRebuildQueued(row.rectTransform));

        row.spacingList = null;
        Assert.True(CanvasUpdateRegistry.IsLayoutRebuildQueued(row.rectTransform));
        Frame();

        Assert.Equal(120 + 5 + 5 + 5, row.preferredWidth);
        // With no list both gaps are the uniform 5: 2, 2 + 30 + 5 = 37, 37 + 40 + 5 = 82.
        Assert.Equal(new float[] { 2, 37, 82 }, children.Select(c => Box(c).Left).ToArray());
    }

    private static (T Group, RectTransform[] Children) NewGroup<T>(Vector2 size)
        where T : HorizontalOrVerticalLayoutGroupPRYM
    {
        var canvas = NewCanvas();
        var rect = NewRect("group", canvas.transform, size.x, size.y);
        var group = Add<T>(rect);
        // The padding is left 2, right 3, top 1, bottom 4, all different so that a swapped side
        // shows in the expected numbers.
        group.padding = new RectOffset(2, 3, 1, 4);
        group.spacing = 5;
        group.spacingList = [20];
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var children = new[] { 30f, 40f, 50f }.Select((w, i) => NewRect("child" + i, rect, w, 20)).ToArray();
        return (group, children);
    }
}
