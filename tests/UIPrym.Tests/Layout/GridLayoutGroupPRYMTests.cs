/*
 * Checks where a grid with individual gaps and individual line lengths puts its cells, and when it
 * lays them out again. NewGrid makes the grid and its children but runs no frame, so each test
 * sets its properties first and lets Frame do the layout. Box then gives the left, top, width and
 * height that are compared. The tables hold the geometric cases; the remaining tests cover
 * reported sizes, empty grids, change detection and shared settings objects.
 */
using KilnEngine;
using KilnEngine.UI;
using UIPrym.Tests.Support;
using Axis = UIPrym.GridLayoutGroupPRYM.Axis;
using Constraint = UIPrym.GridLayoutGroupPRYM.Constraint;
using Corner = UIPrym.GridLayoutGroupPRYM.Corner;

namespace UIPrym.Tests.Layout;

/// <summary>Cells of 100x50 placed by the per-gap grid; positions are (left, top) from the grid's top-left corner.</summary>
public sealed class GridLayoutGroupPRYMTests : UIPrymTest
{
    /// <summary>
    /// One row of the placement table. Expected is in child order, not in reading order, which
    /// matters for the corners that fill from the right or the bottom.
    /// </summary>
    public sealed record Case(string Name, Vector2 Size, int Children, Action<GridLayoutGroupPRYM> Setup, (float L, float T)[] Expected)
    {
        public override string ToString() => Name;
    }

    private static GridLayoutSettings Settings(params (int Children, int[] Lines)[] entries)
    {
        // Each entry pairs a child count with the number of cells in each line; an entry applies
        // when the grid has that many children.
        var settings = new GridLayoutSettings();
        foreach (var (children, lines) in entries) settings.settings.Add(new GridLayoutSetting { childrenCount = children, lineCount = [.. lines] });
        return settings;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("a short column list: gap 0 from the list, gap 1 the uniform x, rows the uniform y", new(400, 200), 5, g =>
        {
            g.constraint = Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.spacing = new Vector2(5, 7);
            // One entry for two gaps: the columns start at 0, at 100 + 10 = 110 and at 110 + 100 +
            // 5 = 215. The second row starts at 50 + 7 = 57.
            g.horizontalSpacingList = [10];
        }, [(0, 0), (110, 0), (215, 0), (0, 57), (110, 57)]),
        new("filled from the right, gap 0 still lies between the two leftmost columns", new(400, 100), 3, g =>
        {
            g.startCorner = Corner.UpperRight;
            g.constraint = Constraint.FixedColumnCount;
            g.constraintCount = 3;
            // From the left the columns start at 0, 110 and 110 + 100 + 20 = 230, and the first
            // child takes the last of them. The list therefore follows position, not child order.
            g.horizontalSpacingList = [10, 20];
        }, [(230, 0), (110, 0), (0, 0)]),
        new("filled from the bottom, the row list counts from the top", new(400, 200), 4, g =>
        {
            g.startCorner = Corner.LowerLeft;
            g.constraint = Constraint.FixedColumnCount;
            g.constraintCount = 2;
            // The first line goes to the bottom row, at 50 + 3 = 53.
            g.verticalSpacingList = [3];
        }, [(0, 53), (100, 53), (0, 0), (100, 0)]),
        new("a flexible width of three cells and two gaps fits two: the third cell needs its trailing gap too", new(320, 500), 6, g =>
        {
            g.spacing = new Vector2(10, 0);
            // Three cells with a gap after each need 330, more than the 320 available, though 300
            // + 20 would just fit.
            g.horizontalSpacingList = [10, 10, 10];
        }, [(0, 0), (110, 0), (0, 50), (110, 50), (0, 100), (110, 100)]),
        new("settings (3, 2) with centred lines: the short row is centred under the full one", new(400, 200), 5, g =>
        {
            g.startCorner = Corner.UpperCenter;
            g.childAlignment = TextAnchor.UpperCenter;
            // The block of three columns is 300 wide and starts at (400 - 300) / 2 = 50. The row
            // of two is centred by itself and starts at (400 - 200) / 2 = 100.
            g.gridLayoutSettings = Settings((5, [3, 2]));
        }, [(50, 0), (150, 0), (250, 0), (100, 50), (200, 50)]),
        new("settings (3, 2) from the upper left: the short row starts at the block's left edge", new(400, 200), 5, g =>
        {
            g.childAlignment = TextAnchor.UpperCenter;
            g.gridLayoutSettings = Settings((5, [3, 2]));
        }, [(50, 0), (150, 0), (250, 0), (50, 50), (150, 50)]),
        new("settings (5, 1): the block is three columns wide, the first row runs past it", new(600, 200), 6, g =>
        {
            // Six children over two lines make a block of 6 / 2 = 3 columns, which decides the
            // block's place. The row of five ignores that width and reaches 500.
            g.gridLayoutSettings = Settings((6, [5, 1]));
        }, [(0, 0), (100, 0), (200, 0), (300, 0), (400, 0), (0, 50)]),
        new("two entries for the same count: the later one applies, others are ignored", new(400, 200), 4, g =>
        {
            g.gridLayoutSettings = Settings((4, [1, 3]), (3, [3]), (4, [2, 2]));
        }, [(0, 0), (100, 0), (0, 50), (100, 50)]),
        new("centred last line without settings, from the bottom", new(400, 200), 4, g =>
        {
            g.startCorner = Corner.LowerCenter;
            g.childAlignment = TextAnchor.UpperCenter;
            g.constraint = Constraint.FixedColumnCount;
            // The fourth child is alone in the last line, which lies on top here, and is centred
            // at (400 - 100) / 2 = 150.
            g.constraintCount = 3;
        }, [(50, 50), (150, 50), (250, 50), (150, 0)]),
        new("lines are columns with a vertical start axis and the column list", new(400, 200), 5, g =>
        {
            g.startAxis = Axis.Vertical;
            g.constraint = Constraint.FixedRowCount;
            g.constraintCount = 2;
            // The list still belongs to the gaps between columns when children run downwards: 100
            // + 4 = 104, then 104 + 100 + 6 = 210.
            g.horizontalSpacingList = [4, 6];
        }, [(0, 0), (0, 50), (104, 0), (104, 50), (210, 0)]),
        new("a settings entry without lines lays every child out in one line", new(600, 200), 3, g =>
        {
            g.gridLayoutSettings = Settings((3, []));
        }, [(0, 0), (100, 0), (200, 0)]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cells_take_their_gaps_from_the_lists_and_their_lines_from_the_settings(Case c)
    {
        var (grid, cells) = NewGrid(c.Size, c.Children);
        // Runs after the children exist but before any layout, so the first pass already sees the
        // case's values.
        c.Setup(grid);

        Frame();

        Assert.All(cells, cell => Assert.Equal((100f, 50f), (Box(cell).Width, Box(cell).Height)));
        Assert.Equal(c.Expected, cells.Select(Box).Select(b => (b.Left, b.Top)).ToArray());
    }

    [Fact]
    public void A_settings_entry_forces_the_constraint_and_keeps_it_when_no_entry_matches_any_more()
    {
        var (grid, cells) = NewGrid(new Vector2(400, 200), 4);
        grid.gridLayoutSettings = Settings((4, [2, 2]));
        Frame();
        // The entry has two lines, so the grid writes a fixed count of two rows into its own
        // public properties.
        Assert.Equal((Constraint.FixedRowCount, 2), (grid.constraint, grid.constraintCount));

        cells[3].gameObject.SetActive(false);
        Frame();

        Assert.Equal((Constraint.FixedRowCount, 2), (grid.constraint, grid.constraintCount));
        // Three children have no entry, so the leftover two-row constraint places them: three over
        // two rows makes two columns, and the third child starts the second row.
        Assert.Equal([(0f, 0f), (100f, 0f), (0f, 50f)], cells.Take(3).Select(Box).Select(b => (b.Left, b.Top)).ToArray());
    }

    /// <summary>
    /// The sums are three cells of 100, the side padding 2 + 3 = 5, and two gaps. Gaps missing from
    /// the list count as the uniform 5, and entries past the second gap are ignored.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 300 + 5 + 5 + 5)]
    [InlineData(new float[] { 10 }, 300 + 5 + 10 + 5)]
    [InlineData(new float[] { 10, 20, 30, 40 }, 300 + 5 + 10 + 20)]
    public void The_reported_width_holds_the_gaps_between_the_columns_only(float[] columnGaps, float width)
    {
        var (grid, _) = NewGrid(new Vector2(400, 200), 5);
        grid.padding = new RectOffset(2, 3, 4, 6);
        grid.spacing = new Vector2(5, 7);
        grid.horizontalSpacingList = [.. columnGaps];
        grid.verticalSpacingList = [9, 11];
        grid.constraint = Constraint.FixedColumnCount;
        grid.constraintCount = 3;

        Frame();

        Assert.Equal(width, grid.minWidth);
        Assert.Equal(width, grid.preferredWidth);
        Assert.Equal(-1, grid.flexibleWidth);
        // Two rows: one gap, the first of the row list.
        Assert.Equal(100 + 10 + 9, grid.preferredHeight);
    }

    [Fact]
    public void Without_children_a_fixed_column_grid_reports_its_padding_and_places_nothing()
    {
        var (grid, _) = NewGrid(new Vector2(400, 200), 0);
        grid.padding = new RectOffset(0, 0, 4, 6);
        grid.constraint = Constraint.FixedColumnCount;

        Frame();

        // Only the padding 4 + 6 remains, with neither a row nor a gap counted.
        Assert.Equal(10, grid.preferredHeight);
    }

    public static TheoryData<string, Action<GridLayoutGroupPRYM>> EmptyGrids => new()
    {
        { "fixed rows, lines are rows", g => { g.constraint = Constraint.FixedRowCount; } },
        { "fixed columns, lines are columns", g => { g.constraint = Constraint.FixedColumnCount; g.startAxis = Axis.Vertical; } },
        { "fixed rows, lines are columns", g => { g.constraint = Constraint.FixedRowCount; g.startAxis = Axis.Vertical; } },
        { "fixed columns, lines are rows", g => { g.constraint = Constraint.FixedColumnCount; } },
        { "flexible, lines are columns", g => { g.startAxis = Axis.Vertical; } },
        { "a settings entry for three children forced fixed rows before the children left", g => g.gridLayoutSettings = Settings((3, [2, 1])) },
    };

    [Theory]
    [MemberData(nameof(EmptyGrids))]
    public void An_empty_grid_places_nothing_and_the_rest_of_its_layout_tree_is_still_laid_out(string name, Action<GridLayoutGroupPRYM> setup)
    {
        _ = name;
        var errors = new List<string>();
        // Gathers errors from the log, so a failure during layout that is logged rather than
        // thrown still fails the test.
        void OnMessage(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(message);
        }
        Log.MessageReceivedThreaded += OnMessage;
        try
        {
            var canvas = NewCanvas();
            var column = NewRect("column", canvas.transform, 400, 400);
            // The stack leaves its children's heights alone, so each grid keeps its 100 and the
            // second one starts at 100.
            var stack = Add<VerticalLayoutGroupPRYM>(column);
            (stack.childControlHeight, stack.childForceExpandHeight) = (false, false);
            var empty = Add<GridLayoutGroupPRYM>(NewRect("empty", column, 400, 100));
            var emptyCells = Enumerable.Range(0, 3).Select(i => NewRect("gone" + i, empty.rectTransform, 10, 10)).ToArray();
            setup(empty);
            var filled = Add<GridLayoutGroupPRYM>(NewRect("filled", column, 400, 100));
            filled.cellSize = new Vector2(100, 50);
            var cells = Enumerable.Range(0, 2).Select(i => NewRect("cell" + i, filled.rectTransform, 10, 10)).ToArray();
            // This frame runs with the three children still active, so a settings entry for three
            // can force its constraint before they are deactivated.
            Frame();
            foreach (var cell in emptyCells) cell.gameObject.SetActive(false);

            for (int frame = 0; frame < 2; frame++)
            {
                // Moves a cell out of place on purpose. It returns to (100, 0) only if the layout
                // pass gets past the empty grid and reaches this one.
                cells[1].anchoredPosition = new Vector2(37, -37);
                LayoutRebuilder.MarkLayoutForRebuild(column);
                Frame();

                Assert.Equal([(0f, 0f, 100f, 50f), (100f, 0f, 100f, 50f)], cells.Select(Box).ToArray());
                Assert.Empty(errors);
                Assert.Equal(100, Box(filled.rectTransform).Top);
            }
        }
        finally
        {
            // The handler would otherwise stay subscribed and keep collecting messages after this
            // test.
            Log.MessageReceivedThreaded -= OnMessage;
        }
    }

    [Fact]
    public void A_cell_and_gap_without_room_give_one_row_of_everything()
    {
        var (grid, cells) = NewGrid(new Vector2(400, 200), 3);
        // Width and gap are both zero, so any number of cells would fit across. The grid puts all
        // three in one row, 50 high.
        grid.cellSize = new Vector2(0, 50);

        Frame();

        Assert.Equal(50, grid.preferredHeight);
        Assert.Equal([0f, 0f, 0f], cells.Select(c => Box(c).Top).ToArray());
    }

    [Fact]
    public void Setters_mark_the_layout_only_when_the_value_changes_lists_and_assets_by_identity()
    {
        var (grid, _) = NewGrid(new Vector2(400, 200), 2);
        var list = new List<float> { 1 };
        var settings = new GridLayoutSettings();
        grid.horizontalSpacingList = list;
        grid.gridLayoutSettings = settings;
        // Clears the rebuilds queued by the setup, so that Queued reports only what the setters
        // below cause.
        Frame();

        bool Queued() => CanvasUpdateRegistry.IsLayoutRebuildQueued(grid.rectTransform);
        var unchanged = new Action[]
        {
            () => grid.startCorner = Corner.UpperLeft, () => grid.cellSize = new Vector2(100, 50), () => grid.spacing = Vector2.zero,
            () => grid.horizontalSpacingList = list, () => grid.gridLayoutSettings = settings, () => grid.constraintCount = 2,
        };
        foreach (var set in unchanged)
        {
            set();
            Assert.False(Queued());
        }
        // Equal content in a new list still counts as a change, because the setter compares
        // references.
        grid.horizontalSpacingList = [1];
        Assert.True(Queued());
        Frame();
        // Zero is raised to 1, which differs from the current 2, so the layout is queued as well.
        grid.constraintCount = 0;
        Assert.Equal(1, grid.constraintCount);
        Assert.True(Queued());
    }

    [Fact]
    public void Editing_the_settings_lays_out_again_every_grid_that_uses_them()
    {
        var (grid, cells) = NewGrid(new Vector2(400, 200), 4);
        var settings = Settings((4, [4]));
        grid.gridLayoutSettings = settings;
        Frame();
        Assert.Equal(0, Box(cells[3]).Top);

        settings.settings[0].lineCount = [2, 2];
        // The grid still holds the same object, so no setter notices the edit; this call passes it
        // on. The new position is there without a frame being run.
        settings.OnValidate();

        Assert.Equal(50, Box(cells[3]).Top);
    }

    private (GridLayoutGroupPRYM Grid, RectTransform[] Cells) NewGrid(Vector2 size, int children)
    {
        var canvas = NewCanvas();
        var group = NewRect("grid", canvas.transform, size.x, size.y);
        var grid = Add<GridLayoutGroupPRYM>(group);
        grid.cellSize = new Vector2(100, 50);
        // The children start as 10x10, so a measured 100x50 can only come from the grid.
        var cells = Enumerable.Range(0, children).Select(i => NewRect("cell" + i, group, 10, 10)).ToArray();
        return (grid, cells);
    }
}
