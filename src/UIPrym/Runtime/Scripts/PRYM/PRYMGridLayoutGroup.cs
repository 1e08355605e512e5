using KilnEngine;
using KilnEngine.UI;
using Axis = KilnEngine.UI.GridLayoutGroup.Axis;
using Constraint = KilnEngine.UI.GridLayoutGroup.Constraint;
using Corner = KilnEngine.UI.GridLayoutGroup.Corner;

namespace UIPrym;

/// <summary>
/// A grid of equal cells with uniform spacing that starts at a stored offset: under a fixed constraint the first
/// column sits at the offset's x, and with a fixed column count the column gap is recomputed so that the columns
/// fill the width between equal left and right margins. A flexible grid writes the offset it computed back.
/// </summary>
public class PRYMGridLayoutGroup : LayoutGroup
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField] private Corner m_StartCorner = Corner.UpperLeft;
    [SerializedField] private Axis m_StartAxis = Axis.Horizontal;
    [SerializedField] private Vector2 m_CellSize = new(100, 100);
    [SerializedField] private Vector2 m_startOffset = Vector2.zero;
    [SerializedField] private Vector2 m_Spacing = Vector2.zero;
    [SerializedField] private Constraint m_Constraint = Constraint.Flexible;
    [SerializedField] private int m_ConstraintCount = 2;

    public Corner startCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }
    public Axis startAxis { get => m_StartAxis; set => SetProperty(ref m_StartAxis, value); }
    public Vector2 cellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }
    public Vector2 startOffset { get => m_startOffset; set => SetProperty(ref m_startOffset, value); }
    public Vector2 spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public Constraint constraint { get => m_Constraint; set => SetProperty(ref m_Constraint, value); }
    public int constraintCount { get => m_ConstraintCount; set => SetProperty(ref m_ConstraintCount, Math.Max(1, value)); }
#pragma warning restore IDE1006

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        if (constraint == Constraint.Flexible)
        {
            minColumns = 1;
            preferredColumns = (int)float.Ceiling(float.Sqrt(rectChildren.Count));
        }
        else
        {
            minColumns = preferredColumns = constraintCount;
        }
        SetLayoutInputForAxis(
            GridCounts.Length(padding.horizontal, minColumns, cellSize.x, spacing.x),
            GridCounts.Length(padding.horizontal, preferredColumns, cellSize.x, spacing.x),
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows = constraint switch
        {
            Constraint.FixedColumnCount => GridCounts.LinesLessAThousandth(n, constraintCount),
            Constraint.FixedRowCount => constraintCount,
            _ => (int)float.Ceiling(n / (float)FlexibleCount(rectTransform.rect.width - padding.horizontal, cellSize.x, spacing.x, noRoom: 1)),
        };
        float height = GridCounts.Length(padding.vertical, rows, cellSize.y, spacing.y);
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => AnchorCellsAtTopLeft(cellSize);

    /// <summary>Places the cells from the start offset once both axes' counts are known, and stores the offset used.</summary>
    public override void SetLayoutVertical()
    {
        int n = rectChildren.Count;
        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = constraintCount;
                // One column has no gap to share the margins' rest: it keeps the spacing it was given.
                if (cellsX > 1) spacing = new Vector2((size.x - cellSize.x * cellsX - 2 * startOffset.x) / (cellsX - 1), spacing.y);
                cellsY = n > cellsX ? GridCounts.Lines(n, cellsX) : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = constraintCount;
                cellsX = n > cellsY ? GridCounts.Lines(n, cellsY) : 1;
                break;
            default:
                cellsX = FlexibleCount(size.x - padding.horizontal, cellSize.x, spacing.x, noRoom: int.MaxValue);
                cellsY = FlexibleCount(size.y - padding.vertical, cellSize.y, spacing.y, noRoom: int.MaxValue);
                break;
        }

        int perLine, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perLine = cellsX;
            actualX = cellsX;
            actualY = cellsY < 1 ? 1 : Math.Min(cellsY, GridCounts.Lines(n, cellsX));
        }
        else
        {
            perLine = cellsY;
            actualY = cellsY < 1 ? 1 : cellsY > n ? n : cellsY;
            actualX = cellsX < 1 ? 1 : Math.Min(cellsX, GridCounts.Lines(n, cellsY));
        }

        float y = GetStartOffset(1, GridCounts.Block(actualY, cellSize.y, spacing.y));
        float x = constraint == Constraint.Flexible
            ? GetStartOffset(0, GridCounts.Block(actualX, cellSize.x, spacing.x))
            : startOffset.x;
        startOffset = new Vector2(x, y);

        for (int i = 0; i < n; i++)
        {
            int column = startAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int row = startAxis == Axis.Horizontal ? i / perLine : i % perLine;
            if (startCorner is Corner.UpperRight or Corner.LowerRight) column = actualX - 1 - column;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) row = actualY - 1 - row;
            SetChildAlongAxis(rectChildren[i], 0, x + (cellSize.x + spacing.x) * column, cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, y + (cellSize.y + spacing.y) * row, cellSize.y);
        }
    }

    /// <summary>
    /// How many cells with their gaps fit in <paramref name="length"/>, at least one; <paramref name="noRoom"/> when a
    /// cell and its gap take no room (no division by zero).
    /// </summary>
    private static int FlexibleCount(float length, float cell, float gap, int noRoom) =>
        cell + gap <= 0 ? noRoom : GridCounts.Fitting(length, cell, gap);
}
