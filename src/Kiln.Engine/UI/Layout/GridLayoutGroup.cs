/*
 * Reports the room a grid of equal cells needs, then places the children in it. The two
 * CalculateLayoutInput methods turn the child count and the constraint into columns and rows, and
 * those into lengths. SetLayoutVertical counts again from the actual rect and positions each child
 * on both axes, so it needs the final width and height. Cell, spacing and constraint settings feed
 * both halves and must be read the same way in each.
 */
namespace KilnEngine.UI;

/// <summary>Lays its children out in cells of one size, filling lines from a start corner along a start axis.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers carry meaning: SetLayoutVertical takes the remainder by 2 as right and the
    /// quotient by 2 as lower, so new or reordered values would break the placing.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private Corner m_StartCorner = Corner.UpperLeft;
    [SerializedField]
    private Axis m_StartAxis = Axis.Horizontal;
    [SerializedField]
    private Vector2 m_CellSize = new(100, 100);
    [SerializedField]
    private Vector2 m_Spacing = Vector2.zero;
    [SerializedField]
    private Constraint m_Constraint = Constraint.Flexible;
    [SerializedField]
    private int m_ConstraintCount = 2;

    public Corner startCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }
    public Axis startAxis { get => m_StartAxis; set => SetProperty(ref m_StartAxis, value); }
    public Vector2 cellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }
    public Vector2 spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public Constraint constraint { get => m_Constraint; set => SetProperty(ref m_Constraint, value); }
    /// <summary>
    /// Kept at 1 or more because the line counts divide by it.
    /// </summary>
    public int constraintCount { get => m_ConstraintCount; set => SetProperty(ref m_ConstraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = constraintCount; break;
            // Seven children in 3 rows give 2.333 less 0.001, rounded up to 3 columns.
            case Constraint.FixedRowCount: minColumns = preferredColumns = GridCounts.LinesLessAThousandth(n, constraintCount); break;
            // A flexible grid can shrink to one column but prefers a nearly square shape: 10
            // children have a root of 3.16, so 4 columns.
            default: minColumns = 1; preferredColumns = (int)float.Ceiling(float.Sqrt(n)); break;
        }
        SetLayoutInputForAxis(
            GridCounts.Length(padding.horizontal, minColumns, cellSize.x, spacing.x),
            GridCounts.Length(padding.horizontal, preferredColumns, cellSize.x, spacing.x),
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: rows = GridCounts.LinesLessAThousandth(n, constraintCount); break;
            case Constraint.FixedRowCount: rows = constraintCount; break;
            default:
                // The flexible row count depends on the rect's current width, so the width has to
                // be settled before this runs.
                float width = rectTransform.rect.width;
                // The added spacing makes up for the last column having no gap after it. Width
                // 320, padding 10, cells of 100 and spacing 5 give 315.001 / 105, so 3 columns;
                // the thousandth keeps an exact fit from rounding down to 2.
                int columns = Math.Max(1, (int)float.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                rows = (int)float.Ceiling(n / (float)columns);
                break;
        }
        float space = GridCounts.Length(padding.vertical, rows, cellSize.y, spacing.y);
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => AnchorCellsAtTopLeft(cellSize);

    /// <summary>Places the cells, line by line from the start corner, once both axes' counts are known.</summary>
    public override void SetLayoutVertical()
    {
        int n = rectChildren.Count;
        var size = rectTransform.rect.size;
        int cellsX = 1, cellsY = 1;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            // Up to one full row of children keeps the single row set above.
            if (n > cellsX) cellsY = GridCounts.Lines(n, cellsX);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = constraintCount;
            if (n > cellsY) cellsX = GridCounts.Lines(n, cellsY);
        }
        else
        {
            // A cell and gap that take no room cannot be divided by, so the count is unlimited
            // here and cut down to the children below.
            cellsX = cellSize.x + spacing.x <= 0 ? int.MaxValue : GridCounts.Fitting(size.x - padding.horizontal, cellSize.x, spacing.x);
            cellsY = cellSize.y + spacing.y <= 0 ? int.MaxValue : GridCounts.Fitting(size.y - padding.vertical, cellSize.y, spacing.y);
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perLine, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perLine = cellsX;
            // Counts only the cells in use, so that alignment works on the occupied block: 2
            // children with room for 5 columns make a block 2 wide.
            actualX = KilnMath.Clamp(cellsX, 1, n);
            actualY = KilnMath.Clamp(cellsY, 1, (int)float.Ceiling(n / (float)perLine));
        }
        else
        {
            perLine = cellsY;
            actualY = KilnMath.Clamp(cellsY, 1, n);
            actualX = KilnMath.Clamp(cellsX, 1, (int)float.Ceiling(n / (float)perLine));
        }
        var required = new Vector2(GridCounts.Block(actualX, cellSize.x, spacing.x), GridCounts.Block(actualY, cellSize.y, spacing.y));
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < n; i++)
        {
            int x = startAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int y = startAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors the index within the occupied block. With 5 children, 3 a row from the upper
            // right, child 3 starts as x 0, y 1 and moves to x 3 - 1 - 0 = 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, start.x + (cellSize.x + spacing.x) * x, cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, start.y + (cellSize.y + spacing.y) * y, cellSize.y);
        }
    }
}
