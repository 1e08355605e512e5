/*
 * Checks how horizontal and vertical groups place children, and when they do it again. The theory
 * compares boxes with a table of cases, while the other tests cover skipped children, changed
 * settings, a size fitter and changes to the child list. Changes take effect when Frame steps the
 * engine, or at once through LayoutRebuilder.ForceRebuildLayoutImmediate. Boxes are measured from
 * the parent's top-left corner, with top counted downwards.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Layout;

public sealed class LinearLayoutTests : UITest
{
    /// <summary>
    /// Expected holds one box per child, in child order, as left, top, width and height.
    /// </summary>
    public sealed record Case(string Name, bool Vertical, TextAnchor Alignment, bool ExpandWidth, bool ExpandHeight, (float L, float T, float W, float H)[] Expected)
    {
        public override string ToString() => Name;
    }

    // Children prefer 50, 60 and 70 along the group and 30 across it; spacing 5.
    // Horizontal group 300x100 with padding left 10, right 20, top 5, bottom 5; vertical 100x300 with left 5, right 5, top 10, bottom 20.
    public static TheoryData<Case> Cases => new()
    {
        new("row, upper left", false, TextAnchor.UpperLeft, false, false, [(10, 5, 50, 30), (65, 5, 60, 30), (130, 5, 70, 30)]),
        new("row, middle centre", false, TextAnchor.MiddleCenter, false, false, [(50, 35, 50, 30), (105, 35, 60, 30), (170, 35, 70, 30)]),
        new("row, lower right", false, TextAnchor.LowerRight, false, false, [(90, 65, 50, 30), (145, 65, 60, 30), (210, 65, 70, 30)]),
        new("row, expanding width", false, TextAnchor.UpperLeft, true, false, [(10, 5, 76.667f, 30), (91.667f, 5, 86.667f, 30), (183.333f, 5, 96.667f, 30)]),
        new("row, expanding height", false, TextAnchor.UpperLeft, false, true, [(10, 5, 50, 90), (65, 5, 60, 90), (130, 5, 70, 90)]),
        new("column, upper left", true, TextAnchor.UpperLeft, false, false, [(5, 10, 30, 50), (5, 65, 30, 60), (5, 130, 30, 70)]),
        new("column, middle right", true, TextAnchor.MiddleRight, false, false, [(65, 50, 30, 50), (65, 105, 30, 60), (65, 170, 30, 70)]),
        new("column, expanding both", true, TextAnchor.UpperLeft, true, true, [(5, 10, 90, 76.667f), (5, 91.667f, 90, 86.667f), (5, 183.333f, 90, 96.667f)]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Children_are_placed_by_padding_spacing_alignment_and_expansion(Case c)
    {
        var canvas = NewCanvas();
        // The group's size and padding are swapped between the axes, so the length along the group
        // is 270 inside the padding and 90 across it in both directions.
        var group = NewRect("group", canvas.transform, c.Vertical ? 100 : 300, c.Vertical ? 300 : 100);
        HorizontalOrVerticalLayoutGroup layout = c.Vertical ? Add<VerticalLayoutGroup>(group) : Add<HorizontalLayoutGroup>(group);
        layout.padding = c.Vertical ? new RectOffset(5, 5, 10, 20) : new RectOffset(10, 20, 5, 5);
        layout.spacing = 5;
        layout.childAlignment = c.Alignment;
        layout.childForceExpandWidth = c.ExpandWidth;
        layout.childForceExpandHeight = c.ExpandHeight;
        var children = new[] { 50f, 60f, 70f }.Select((along, i) =>
        {
            // The 10x10 start size appears in no expected box; the sizes come from the preferred
            // values set below.
            var child = NewRect("child" + i, group, 10, 10);
            var element = Add<LayoutElement>(child);
            if (c.Vertical) { element.preferredHeight = along; element.preferredWidth = 30; }
            else { element.preferredWidth = along; element.preferredHeight = 30; }
            return child;
        }).ToArray();

        Frame();

        // The children and two gaps take 180 + 10 = 190 of the 270, leaving 80. Centring moves the
        // start by 40, so the row begins at 10 + 40 = 50; right alignment moves it by 80, to 90.
        // Expansion gives each child 80 / 3 = 26.667 more: the first is 76.667 wide and the second
        // starts at 10 + 76.667 + 5 = 91.667.
        Assert.Equal(c.Expected, children.Select(Box).Select(b => (b.Left, b.Top, b.Width, b.Height)).ToArray());
    }

    [Fact]
    public void Inactive_and_ignoring_children_take_no_place_and_totals_reach_the_parent()
    {
        var canvas = NewCanvas();
        var group = NewRect("group", canvas.transform, 300, 100);
        var layout = Add<HorizontalLayoutGroup>(group);
        layout.childForceExpandWidth = false;
        layout.spacing = 10;
        layout.padding = new RectOffset(1, 2, 3, 4);
        var a = NewRect("a", group, 0, 0);
        Add<LayoutElement>(a).preferredWidth = 40;
        var hidden = NewRect("hidden", group, 0, 0);
        Add<LayoutElement>(hidden).preferredWidth = 500;
        // If this child counted, b would move by 500 plus one more gap of 10.
        hidden.gameObject.SetActive(false);
        var ignored = NewRect("ignored", group, 0, 0);
        var ignoredElement = Add<LayoutElement>(ignored);
        ignoredElement.preferredWidth = 500;
        ignoredElement.ignoreLayout = true;
        var b = NewRect("b", group, 0, 0);
        Add<LayoutElement>(b).preferredWidth = 20;

        Frame();

        Assert.Equal(1, Box(a).Left);
        // The left padding, a's width and a single gap give 1 + 40 + 10 = 51, so the two skipped
        // children add no gaps either.
        Assert.Equal(51, Box(b).Left);
        Assert.Equal(1 + 40 + 10 + 20 + 2, LayoutUtility.GetPreferredWidth(group));
    }

    [Fact]
    public void A_changed_setting_is_laid_out_again_on_the_next_frame_and_forcing_does_it_at_once()
    {
        var canvas = NewCanvas();
        var group = NewRect("group", canvas.transform, 300, 100);
        var layout = Add<HorizontalLayoutGroup>(group);
        layout.childForceExpandWidth = false;
        var first = NewRect("a", group, 0, 0);
        Add<LayoutElement>(first).preferredWidth = 40;
        var second = NewRect("b", group, 0, 0);
        Add<LayoutElement>(second).preferredWidth = 40;
        Frame();
        Assert.Equal(40, Box(second).Left);

        layout.spacing = 15;
        // Setting the spacing does not move anything yet; the new layout waits for the frame.
        Assert.Equal(40, Box(second).Left);
        Frame();
        Assert.Equal(55, Box(second).Left);

        layout.padding = new RectOffset(7, 0, 0, 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // No frame is stepped here: 7 + 40 + 15 = 62 comes from the forced rebuild alone.
        Assert.Equal(62, Box(second).Left);
    }

    [Fact]
    public void A_size_fitter_takes_the_preferred_size_of_its_group()
    {
        var canvas = NewCanvas();
        var group = NewRect("list", canvas.transform, 200, 10);
        var layout = Add<VerticalLayoutGroup>(group);
        layout.spacing = 4;
        layout.padding = new RectOffset(0, 0, 6, 6);
        Add<ContentSizeFitter>(group).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Add<LayoutElement>(NewRect("row" + i, group, 0, 0)).preferredHeight = 20;

        Frame();

        // Three rows, two gaps and the padding make 6 + 60 + 8 + 6 = 80, which replaces the
        // starting height of 10.
        Assert.Equal(6 + 20 * 3 + 4 * 2 + 6, group.rect.height);
    }

    [Fact]
    public void Activating_or_adding_a_child_lays_the_group_out_again()
    {
        var canvas = NewCanvas();
        var group = NewRect("group", canvas.transform, 300, 100);
        var layout = Add<HorizontalLayoutGroup>(group);
        layout.childForceExpandWidth = false;
        // With width control off the children keep their own width of 40, so they need no
        // LayoutElement.
        layout.childControlWidth = false;
        var first = NewRect("a", group, 40, 10);
        first.gameObject.SetActive(false);
        var second = NewRect("b", group, 40, 10);
        Frame();
        Assert.Equal(0, Box(second).Left);

        first.gameObject.SetActive(true);
        Frame();
        Assert.Equal(40, Box(second).Left);

        var third = NewRect("c", canvas.transform, 40, 10);
        third.SetParent(group, false);
        // Placement follows sibling order. Left as the last sibling, the new child would not move
        // b, and the check for 80 could not show that the group was laid out again.
        third.SetAsFirstSibling();
        Frame();
        Assert.Equal(80, Box(second).Left);
    }
}
