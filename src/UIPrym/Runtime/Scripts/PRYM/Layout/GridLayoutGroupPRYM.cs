/*
 * Lays children out in a grid with separate gaps per column and row. The two Calculate methods
 * report the size the grid wants; SetLayoutHorizontal only prepares the cells, and
 * SetLayoutVertical places them on both axes, since the counts can depend on width and height.
 * Each of these passes first calls CheckLayout, which lets a settings entry matching the child
 * count replace the constraint. SpacingAt supplies the gaps for measuring, fitting and placing, so
 * the three agree.
 */
using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>
/// A grid of equal cells whose gaps come one by one from a list per axis (the uniform spacing fills the gaps a list
/// does not cover), and whose line lengths can come from a settings entry chosen by the number of children.
/// </summary>
public class GridLayoutGroupPRYM : LayoutGroup
{
    /// <summary>
    /// The two Center corners fill from the left like the Left ones, but a line shorter than the
    /// others gets its own start offset from the child alignment.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3, LowerCenter = 4, UpperCenter = 5 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField] private Corner m_StartCorner = Corner.UpperLeft;
    [SerializedField] private Axis m_StartAxis = Axis.Horizontal;
    [SerializedField] private Vector2 m_CellSize = new(100, 100);
    [SerializedField] private Vector2 m_Spacing = Vector2.zero;
    /// <summary>
    /// Entry k is the gap between row k and row k + 1; the horizontal list does the same for
    /// columns.
    /// </summary>
    [SerializedField] private List<float>? m_VerticalSpacingList = [];
    [SerializedField] private List<float>? m_HorizontalSpacingList = [];
    [SerializedField] private GridLayoutSettings? m_gridLayoutSettings;
    [SerializedField] private Constraint m_Constraint = Constraint.Flexible;
    [SerializedField] private int m_ConstraintCount = 2;

    public Corner startCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }
    public Axis startAxis { get => m_StartAxis; set => SetProperty(ref m_StartAxis, value); }
    public Vector2 cellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }
    public Vector2 spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    /// <summary>
    /// The setter compares references, so changing entries inside the same list does not mark the
    /// layout dirty; assigning a different list does.
    /// </summary>
    public List<float>? verticalSpacingList { get => m_VerticalSpacingList; set => SetReference(ref m_VerticalSpacingList, value); }
    public List<float>? horizontalSpacingList { get => m_HorizontalSpacingList; set => SetReference(ref m_HorizontalSpacingList, value); }
    public GridLayoutSettings? gridLayoutSettings { get => m_gridLayoutSettings; set => SetReference(ref m_gridLayoutSettings, value); }
    public Constraint constraint { get => m_Constraint; set => SetProperty(ref m_Constraint, value); }
    /// <summary>
    /// The setter keeps the count at 1 or more because it serves as a divisor and as a line length.
    /// </summary>
    public int constraintCount { get => m_ConstraintCount; set => SetProperty(ref m_ConstraintCount, Math.Max(1, value)); }
#pragma warning restore IDE1006

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Must come before the switch, as it may change both the constraint and its count.
        CheckLayout(GetGridLayoutSetting());
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = constraintCount; break;
            case Constraint.FixedRowCount: minColumns = preferredColumns = CeilDiv(n, constraintCount); break;
            // Aims at a roughly square grid: 10 children have a root of 3.16 and so prefer 4
            // columns, while the minimum stays 1.
            default: minColumns = 1; preferredColumns = (int)float.Ceiling(float.Sqrt(n)); break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + cellSize.x * minColumns + GetHorizontalTotalSpacing(minColumns),
            padding.horizontal + cellSize.x * preferredColumns + GetHorizontalTotalSpacing(preferredColumns),
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        CheckLayout(GetGridLayoutSetting());
        int n = rectChildren.Count;
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: rows = CeilDiv(n, constraintCount); break;
            case Constraint.FixedRowCount: rows = constraintCount; break;
            default:
                // Reads the current width, so the width must be settled before this pass. The
                // small addition keeps a column that fits exactly from being lost to rounding.
                int columns = GetHorizontalCellCount(rectTransform.rect.width - padding.horizontal + 0.001f);
                // The column count is at least 1, so this never divides by zero; when cells take
                // no room it is the largest int, and any children give one row.
                rows = (int)float.Ceiling(n / (float)columns);
                break;
        }
        float height = cellSize.y * rows + padding.vertical + GetVerticalTotalSpacing(rows);
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        CheckLayout(GetGridLayoutSetting());
        SetCellsAlongAxis(0);
    }

    public override void SetLayoutVertical()
    {
        CheckLayout(GetGridLayoutSetting());
        SetCellsAlongAxis(1);
    }

    private float GetHorizontalSpacing(int i) => SpacingAt(horizontalSpacingList, i, spacing.x);

    private float GetVerticalSpacing(int i) => SpacingAt(verticalSpacingList, i, spacing.y);

    /// <summary>The gaps between <paramref name="col"/> columns: gaps 0 … col − 2.</summary>
    private float GetHorizontalTotalSpacing(int col)
    {
        float total = 0;
        for (int k = 0; k < col - 1; k++) total += GetHorizontalSpacing(k);
        return total;
    }

    private float GetVerticalTotalSpacing(int row)
    {
        // One row or none has no gaps and gives 0.
        float total = 0;
        for (int k = 0; k < row - 1; k++) total += GetVerticalSpacing(k);
        return total;
    }

    private int GetHorizontalCellCount(float maxWidth) =>
        FitCount(maxWidth, cellSize.x, spacing.x, horizontalSpacingList);

    private int GetVerticalCellCount(float maxHeight) =>
        FitCount(maxHeight, cellSize.y, spacing.y, verticalSpacingList);

    /// <summary>The last entry of the settings asset for the current number of children, or none.</summary>
    private GridLayoutSetting? GetGridLayoutSetting()
    {
        if (gridLayoutSettings?.settings is not { } entries) return null;
        GridLayoutSetting? found = null;
        // The scan goes on after a match, so with two entries for the same child count the later
        // one is used. Null entries are skipped.
        foreach (var entry in entries)
            if (entry is not null && entry.childrenCount == rectChildren.Count) found = entry;
        return found;
    }

    /// <summary>An entry fixes the line count: rows when lines are rows, columns when they are columns.</summary>
    private void CheckLayout(GridLayoutSetting? gridLayoutSetting)
    {
        if (gridLayoutSetting is null) return;
        // Writes the grid's own properties, so the forced constraint remains when no entry matches
        // any more.
        constraint = startAxis == Axis.Horizontal ? Constraint.FixedRowCount : Constraint.FixedColumnCount;
        constraintCount = Math.Max(1, LineCounts(gridLayoutSetting).Count);
    }

    /// <summary>The line of child <paramref name="i"/>: the first whose running count passes it, else the last line.</summary>
    private static int GetLine(GridLayoutSetting gridLayoutSetting, int i)
    {
        var lines = LineCounts(gridLayoutSetting);
        int sum = 0;
        for (int j = 0; j < lines.Count; j++)
        {
            sum += lines[j];
            if (sum > i) return j;
        }
        return lines.Count - 1;
    }

    private static int GetPos(GridLayoutSetting gridLayoutSetting, int line, int i)
    {
        var lines = LineCounts(gridLayoutSetting);
        int before = 0;
        for (int j = 0; j < line && j < lines.Count; j++) before += lines[j];
        return i - before;
    }

    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // Positions wait for the vertical pass, which sets both axes.
            AnchorCellsAtTopLeft(cellSize);
            return;
        }
        // No children, no lines: a fixed count would give lines of 0 cells and nothing is placed anyway.
        if (n == 0) return;

        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = constraintCount;
                cellsY = CeilDiv(n, cellsX);
                break;
            case Constraint.FixedRowCount:
                cellsY = constraintCount;
                cellsX = CeilDiv(n, cellsY);
                break;
            default:
                // The test for a step without room comes before FitCount, which would answer 1 if
                // the remaining width were negative.
                cellsX = cellSize.x + spacing.x <= 0 ? int.MaxValue : GetHorizontalCellCount(size.x - padding.horizontal + 0.001f);
                cellsY = cellSize.y + spacing.y <= 0 ? int.MaxValue : GetVerticalCellCount(size.y - padding.vertical + 0.001f);
                break;
        }

        bool fromRight = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = startCorner is Corner.LowerLeft or Corner.LowerRight or Corner.LowerCenter;
        bool centredLines = startCorner is Corner.LowerCenter or Corner.UpperCenter;

        int perLine, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // perLine stays unclamped, as it decides which line a child belongs to, while the
            // actual counts are cut to what the children fill and give the size of the block. With
            // 3 children and room for 5 columns, perLine is 5 and actualX is 3.
            perLine = cellsX;
            actualX = ClampLowerFirst(cellsX, 1, n);
            actualY = ClampLowerFirst(cellsY, 1, (int)float.Ceiling(n / (float)perLine));
        }
        else
        {
            perLine = cellsY;
            actualY = ClampLowerFirst(cellsY, 1, n);
            actualX = ClampLowerFirst(cellsX, 1, (int)float.Ceiling(n / (float)perLine));
        }
        // Children in the last line: 7 children at 3 per line leave 1, while 6 leave a full line
        // of 3.
        int lastLine = n % perLine == 0 ? perLine : n % perLine;

        var entry = GetGridLayoutSetting();
        var lineCounts = entry is null ? null : LineCounts(entry);
        // An entry without lines has been given one line by the constraint it forced: lay it out as that line.
        if (lineCounts is { Count: 0 }) (entry, lineCounts) = (null, null);

        var blockOffset = BlockOffset(actualX, actualY);
        var lastLineOffset = startAxis == Axis.Horizontal ? BlockOffset(lastLine, actualY) : BlockOffset(actualX, lastLine);
        // One start offset per line of the entry, measured with that line's own cell count.
        var lineOffsets = lineCounts?.Select(c => startAxis == Axis.Horizontal ? BlockOffset(c, actualY) : BlockOffset(actualX, c)).ToArray();

        for (int i = 0; i < n; i++)
        {
            int line, place;
            if (entry is not null)
            {
                line = GetLine(entry, i);
                place = GetPos(entry, line, i);
            }
            else
            {
                line = i / perLine;
                place = i % perLine;
            }
            int column = startAxis == Axis.Horizontal ? place : line;
            int row = startAxis == Axis.Horizontal ? line : place;

            var offset = blockOffset;
            if (centredLines)
            {
                if (entry is null)
                {
                    // Picks the children of the last line, which without an entry is the only one
                    // that can be short.
                    if (i >= n - lastLine) offset = lastLineOffset;
                }
                else if (lineCounts![line] < perLine)
                {
                    offset = lineOffsets![line];
                }
            }
            // Mirrored only after the line has been used to look up its offset, since the offsets
            // are stored in fill order.
            if (fromRight) column = actualX - 1 - column;
            if (fromBottom) row = actualY - 1 - row;

            // Passing column + 1 sums the gaps before this column. With cells of 100 and gaps 5
            // and 10, column 2 starts at 200 + 15 from the offset.
            SetChildAlongAxis(rectChildren[i], 0, offset.x + cellSize.x * column + GetHorizontalTotalSpacing(column + 1), cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, offset.y + cellSize.y * row + GetVerticalTotalSpacing(row + 1), cellSize.y);
        }
    }

    /// <summary>Where a block of <paramref name="columns"/> by <paramref name="rows"/> cells starts, by the child alignment.</summary>
    private Vector2 BlockOffset(int columns, int rows) => new(
        GetStartOffset(0, cellSize.x * columns + GetHorizontalTotalSpacing(columns)),
        GetStartOffset(1, cellSize.y * rows + GetVerticalTotalSpacing(rows)));

    private void SetReference<T>(ref T field, T value)
        where T : class?
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// A missing list counts as empty, so callers need no null check.
    /// </summary>
    private static List<int> LineCounts(GridLayoutSetting entry) => entry.lineCount ?? [];

    private static float SpacingAt(List<float>? list, int i, float uniform) =>
        list is not null && i >= 0 && i < list.Count ? list[i] : uniform;

    /// <summary>
    /// How many (cell, following gap) pairs fit in <paramref name="available"/>, at least one; the largest int when a cell
    /// and the uniform gap take no room.
    /// </summary>
    private static int FitCount(float available, float cell, float uniform, List<float>? gaps)
    {
        // Written as a negation so that NaN also gives 1, along with negative lengths.
        if (!(available >= 0)) return 1;
        // Only the uniform gap is tested here; the listed gaps have no say.
        if (cell + uniform <= 0) return int.MaxValue;
        float total = 0;
        int count = 0;
        int listed = gaps?.Count ?? 0;
        for (int k = 0; ; k++)
        {
            if (k >= listed && k >= 4096)
            {
                // Past the list every step is the same: count the rest at once (a tiny step would never pass the length).
                double rest = Math.Floor((available - (double)total) / (cell + uniform));
                // The sum is a double and is clamped before the cast, so a huge length over a tiny
                // step ends at the largest int instead of overflowing.
                return (int)Math.Clamp(count + Math.Max(0, rest), 1, int.MaxValue);
            }
            total += cell + SpacingAt(gaps, k, uniform);
            // An exact fit counts. The gap after the last cell is included: with cells of 100, a
            // listed gap of 10 and a uniform gap of 20, the totals are 110, 230 and 350, so a
            // length of 250 holds 2.
            if (total > available) break;
            count++;
        }
        // Even a first cell that is too large counts as one, so callers can divide by the result.
        return Math.Max(1, count);
    }

    private static int CeilDiv(int n, int count) => GridCounts.LinesLessAThousandth(n, count);

    /// <summary>Clamps testing the lower bound first, so an upper bound of 0 (no children) wins over the lower one.</summary>
    private static int ClampLowerFirst(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
