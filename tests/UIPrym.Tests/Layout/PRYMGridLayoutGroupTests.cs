/*
 * Checks how the PRYM grid ties its spacing to its start offset, and where the cells land as a
 * result. With a fixed column count of two or more the grid computes the horizontal spacing from
 * the offset; a flexible grid computes the offset instead and stores it. NewGrid builds the tree,
 * each test sets the constraint and offset, and a frame must run before spacing, offset or boxes
 * are read.
 */
using KilnEngine;
using KilnEngine.UI;
using UIPrym.Tests.Support;
using Constraint = KilnEngine.UI.GridLayoutGroup.Constraint;
using Corner = KilnEngine.UI.GridLayoutGroup.Corner;

namespace UIPrym.Tests.Layout;

public sealed class PRYMGridLayoutGroupTests : UIPrymTest
{
    [Fact]
    public void Four_fixed_columns_share_the_width_between_equal_margins()
    {
        var (grid, cells) = NewGrid(600, 6);
        grid.constraint = Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.startOffset = new Vector2(20, 0);

        Frame();

        // Four cells of 100 and two margins of 20 leave 160 for three gaps, about 53.33 each. The
        // fifth cell then opens the second row at the same left margin.
        Assert.Equal((600 - 400 - 40) / 3f, grid.spacing.x, 3);
        Assert.Equal(20, Box(cells[0]).Left);
        var fourth = Box(cells[3]);
        Assert.Equal(20, Round(600 - (fourth.Left + fourth.Width)));
        Assert.Equal((20f, 50f), (Box(cells[4]).Left, Box(cells[4]).Top));
    }

    /// <summary>
    /// One column has no gap to share the spare width, so the spacing stays as set and the rows
    /// step by 50 + 4 = 54.
    /// </summary>
    [Fact]
    public void One_fixed_column_keeps_the_spacing_it_was_given()
    {
        var (grid, cells) = NewGrid(600, 3);
        grid.constraint = Constraint.FixedColumnCount;
        grid.constraintCount = 1;
        grid.spacing = new Vector2(7, 4);
        grid.startOffset = new Vector2(30, 0);

        Frame();

        Assert.Equal(new Vector2(7, 4), grid.spacing);
        Assert.Equal(new (float, float)[] { (30, 0), (30, 54), (30, 108) }, cells.Select(c => (Box(c).Left, Box(c).Top)).ToArray());
    }

    [Fact]
    public void A_flexible_grid_writes_its_offset_back_and_a_fixed_one_starts_from_it()
    {
        var (grid, cells) = NewGrid(600, 3);
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.spacing = new Vector2(10, 0);

        Frame();

        // The block is as wide as the columns that fit (five cells and four gaps), centred in 600.
        Assert.Equal(new Vector2(30, 0), grid.startOffset);
        Assert.Equal(30, Box(cells[0]).Left);

        grid.constraint = Constraint.FixedRowCount;
        grid.constraintCount = 1;
        Frame();

        // Three columns centred afresh would start at (600 - 320) / 2 = 140. They start at the
        // stored 30 and step by 100 + 10.
        Assert.Equal(new float[] { 30, 140, 250 }, cells.Select(c => Box(c).Left).ToArray());
    }

    [Fact]
    public void Mirrored_corners_count_columns_and_rows_from_the_other_side()
    {
        var (grid, cells) = NewGrid(600, 3);
        grid.constraint = Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startCorner = Corner.LowerRight;
        grid.startOffset = new Vector2(50, 0);

        // Three cells in two columns make two rows. Counting from the lower right, the first cell
        // takes the bottom right and the third the right of the upper row.
        Frame();

        // Spacing (600 - 200 - 100) / 1 = 300: the columns sit at 50 and 450.
        Assert.Equal(new (float, float)[] { (450, 50), (50, 50), (450, 0) }, cells.Select(c => (Box(c).Left, Box(c).Top)).ToArray());
    }

    [Fact]
    public void A_cell_and_gap_without_width_count_as_one_column_in_the_reported_height()
    {
        var (grid, _) = NewGrid(600, 3);
        grid.cellSize = new Vector2(0, 50);

        Frame();

        // Three rows of 50, one cell in each.
        Assert.Equal(150, grid.preferredHeight);
    }

    private (PRYMGridLayoutGroup Grid, RectTransform[] Cells) NewGrid(float width, int children)
    {
        var canvas = NewCanvas();
        var group = NewRect("grid", canvas.transform, width, 300);
        var grid = Add<PRYMGridLayoutGroup>(group);
        grid.cellSize = new Vector2(100, 50);
        var cells = Enumerable.Range(0, children).Select(i => NewRect("cell" + i, group, 10, 10)).ToArray();
        return (grid, cells);
    }
}
