/*
 * Checks where a grid group puts its cells and what size it reports upwards. The theory runs five
 * cells through the table of cases, steps one frame and compares the left and top of the cells, in
 * child order, with the table. The other test forces a rebuild instead of stepping a frame and
 * reads the preferred size through LayoutUtility.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Layout;

public sealed class GridLayoutTests : UITest
{
    public sealed record Case(
        string Name, float Width, float Height, GridLayoutGroup.Corner Corner, GridLayoutGroup.Axis StartAxis,
        GridLayoutGroup.Constraint Constraint, int Count, TextAnchor Alignment, Vector2 Spacing, RectOffset Padding, (float L, float T)[] Expected)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print all the members, so a case is
        /// known by its name.
        /// </summary>
        public override string ToString() => Name;
    }

    // Five cells of 100x50.
    public static TheoryData<Case> Cases => new()
    {
        new("flexible rows from the upper left, with padding", 250, 300, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal,
            GridLayoutGroup.Constraint.Flexible, 2, TextAnchor.UpperLeft, new(10, 5), new RectOffset(7, 0, 3, 0),
            [(7, 3), (117, 3), (7, 58), (117, 58), (7, 113)]),
        new("filled from the upper right", 250, 300, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal,
            GridLayoutGroup.Constraint.Flexible, 2, TextAnchor.UpperLeft, new(10, 5), new RectOffset(),
            [(110, 0), (0, 0), (110, 55), (0, 55), (110, 110)]),
        new("three fixed columns, centred block", 400, 200, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal,
            GridLayoutGroup.Constraint.FixedColumnCount, 3, TextAnchor.MiddleCenter, new(0, 0), new RectOffset(),
            [(50, 50), (150, 50), (250, 50), (50, 100), (150, 100)]),
        new("two fixed rows filled by columns", 400, 200, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical,
            GridLayoutGroup.Constraint.FixedRowCount, 2, TextAnchor.UpperLeft, new(0, 0), new RectOffset(),
            [(0, 0), (0, 50), (100, 0), (100, 50), (200, 0)]),
        new("from the lower left", 250, 300, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal,
            GridLayoutGroup.Constraint.Flexible, 2, TextAnchor.UpperLeft, new(0, 0), new RectOffset(),
            [(0, 100), (100, 100), (0, 50), (100, 50), (0, 0)]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cells_fill_from_the_start_corner_along_the_start_axis(Case c)
    {
        var canvas = NewCanvas();
        var group = NewRect("grid", canvas.transform, c.Width, c.Height);
        var grid = Add<GridLayoutGroup>(group);
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = c.Spacing;
        grid.startCorner = c.Corner;
        grid.startAxis = c.StartAxis;
        grid.constraint = c.Constraint;
        grid.constraintCount = c.Count;
        grid.childAlignment = c.Alignment;
        grid.padding = c.Padding;
        // The cells start at 10x10, so finding them at 100x50 shows that the grid sets their size.
        var cells = Enumerable.Range(0, 5).Select(i => NewRect("cell" + i, group, 10, 10)).ToArray();

        Frame();

        Assert.All(cells, cell => Assert.Equal((100f, 50f), (Box(cell).Width, Box(cell).Height)));
        // In the first case 243 is left after the padding, room for two columns of 100 with a gap
        // of 10: x is 7 and 7 + 110 = 117, y is 3, 58 and 113. A start corner changes the fill
        // order but not the place of the block: from the upper right, the 210 wide block still
        // begins at 0 and its first cell is at 110. Centred, a 300x100 block in 400x200 starts at
        // (50, 50).
        Assert.Equal(c.Expected, cells.Select(Box).Select(b => (b.Left, b.Top)).ToArray());
    }

    [Fact]
    public void The_grid_reports_its_size_to_the_parent_layout()
    {
        var canvas = NewCanvas();
        var group = NewRect("grid", canvas.transform, 250, 300);
        var grid = Add<GridLayoutGroup>(group);
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.padding = new RectOffset(1, 2, 3, 4);
        for (int i = 0; i < 5; i++) NewRect("cell" + i, group, 10, 10);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // The padding arguments are left, right, top, bottom, so the width is 1 + 2 + 200 + 10 =
        // 213.
        Assert.Equal(1 + 2 + 100 * 2 + 10, LayoutUtility.GetPreferredWidth(group));
        // Five cells in two columns need three rows, the last one half full, with two gaps: 3 + 4
        // + 150 + 10 = 167.
        Assert.Equal(3 + 4 + 50 * 3 + 5 * 2, LayoutUtility.GetPreferredHeight(group));
        grid.constraintCount = 0;
        // The setter raises a count below one to 1, so the grid keeps at least one column or row.
        Assert.Equal(1, grid.constraintCount);
    }
}
