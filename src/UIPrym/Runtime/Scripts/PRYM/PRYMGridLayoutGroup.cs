using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>
/// A grid of equal cells with uniform spacing that starts at a stored offset: under a fixed constraint the first
/// column sits at the offset's x, and with a fixed column count the column gap is recomputed so that the columns
/// fill the width between equal left and right margins. A flexible grid writes the offset it computed back.
/// </summary>
public class PRYMGridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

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
            padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows = constraint switch
        {
            Constraint.FixedColumnCount => (int)float.Ceiling(n / (float)constraintCount - 0.001f),
            Constraint.FixedRowCount => constraintCount,
            _ => (int)float.Ceiling(n / (float)FlexibleCount(rectTransform.rect.width - padding.horizontal, cellSize.x, spacing.x, noRoom: 1)),
        };
        float height = padding.vertical + (cellSize.y + spacing.y) * rows - spacing.y;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            foreach (var child in rectChildren)
            {
                child.anchorMin = new Vector2(0, 1);
                child.anchorMax = new Vector2(0, 1);
                child.sizeDelta = cellSize;
            }
            return;
        }

        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = constraintCount;
                // One column has no gap to share the margins' rest: it keeps the spacing it was given.
                if (cellsX > 1) spacing = new Vector2((size.x - cellSize.x * cellsX - 2 * startOffset.x) / (cellsX - 1), spacing.y);
                cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = constraintCount;
                cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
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
            actualY = cellsY < 1 ? 1 : Math.Min(cellsY, CeilDiv(n, cellsX));
        }
        else
        {
            perLine = cellsY;
            actualY = cellsY < 1 ? 1 : cellsY > n ? n : cellsY;
            actualX = cellsX < 1 ? 1 : Math.Min(cellsX, CeilDiv(n, cellsY));
        }

        float y = GetStartOffset(1, cellSize.y * actualY + spacing.y * (actualY - 1));
        float x = constraint == Constraint.Flexible
            ? GetStartOffset(0, cellSize.x * actualX + spacing.x * (actualX - 1))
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
    private static int FlexibleCount(float length, float cell, float gap, int noRoom)
    {
        if (cell + gap <= 0) return noRoom;
        float fit = float.Floor((length + gap + 0.001f) / (cell + gap));
        return !(fit >= 1) ? 1 : fit >= int.MaxValue ? int.MaxValue : (int)fit;
    }

    private static int CeilDiv(int n, int count) => n / count + (n % count > 0 ? 1 : 0);
}
