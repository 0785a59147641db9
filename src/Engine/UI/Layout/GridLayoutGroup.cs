/*
 * Lays out the children of a group in a grid of equal cells, whatever sizes the children ask for
 * themselves. CalculateAlongAxis reports the room the grid wants, and ApplyAxis places the
 * children; both start from the constraint, and Span turns a number of cells into a length. The
 * horizontal axis has to be handled before the vertical one: fitted columns are counted from the
 * rect's current width, and the final x positions are written only in the vertical pass.
 */
using System.Numerics;

namespace Engine.UI;

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width (or rows as fit the height).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 _cellSize = new(100f, 100f);
    Vector2 _spacing;
    GridCorner _startCorner;
    Axis _startAxis;
    GridConstraint _constraint;
    int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public GridCorner StartCorner { get => _startCorner; set => Set(ref _startCorner, value); }

    /// <summary>Horizontal fills a row before the next one; vertical fills a column first.</summary>
    public Axis StartAxis { get => _startAxis; set => Set(ref _startAxis, value); }

    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }
    /// <summary>
    /// At least 1, since the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    internal override void CalculateAlongAxis(int axis, out float min, out float preferred, out float flexible)
    {
        int n = CollectChildren().Count;
        flexible = 0f;
        float padding = Padding.Along(axis);
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
                case GridConstraint.FixedRowCount: minColumns = preferredColumns = CeilDiv(n, _constraintCount); break;
                default:
                    minColumns = 1;
                    // Aims at a roughly square grid: 5 children prefer 3 columns, as the root 2.24
                    // is rounded up.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            min = padding + Span(minColumns, 0);
            preferred = padding + Span(preferredColumns, 0);
            return;
        }
        // With the flexible constraint the height follows from the columns that fit the current
        // width, so the width must be set by now.
        int rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(n, _constraintCount),
            GridConstraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(n, FittingCells(0)),
        };
        min = preferred = padding + Span(rows, 1);
    }

    internal override void ApplyAxis(int axis)
    {
        var children = CollectChildren();
        int n = children.Count;
        // Also keeps the clamps below valid, whose upper limit would be 0 without children.
        if (n == 0) return;
        // The x of 0 is provisional; the vertical pass replaces it once each child's column is
        // known.
        if (axis == 0)
        {
            // Widths first, so texts in the cells wrap before the heights are asked for.
            for (int i = 0; i < n; i++) PlaceChild(children[i], 0, 0f, _cellSize.X);
            return;
        }

        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = CeilDiv(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = CeilDiv(n, rows);
                break;
            default:
                columns = FittingCells(0);
                rows = FittingCells(1);
                break;
        }
        bool byRows = _startAxis == Axis.Horizontal;
        int perLine = byRows ? columns : rows;
        // Caps the counts by what the children can occupy, so that alignment ignores empty cells.
        // With 4 children, 3 fixed columns and a vertical start axis, a column takes 2 children
        // and only 2 columns count.
        int usedColumns = byRows ? Math.Clamp(columns, 1, n) : Math.Clamp(columns, 1, CeilDiv(n, perLine));
        int usedRows = byRows ? Math.Clamp(rows, 1, CeilDiv(n, perLine)) : Math.Clamp(rows, 1, n);
        float startX = StartOffset(0, Span(usedColumns, 0));
        float startY = StartOffset(1, Span(usedRows, 1));
        bool fromRight = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int column = byRows ? i % perLine : i / perLine;
            int row = byRows ? i / perLine : i % perLine;
            // Mirrors the index within the used cells: of 3 columns, 0 becomes 2.
            if (fromRight) column = usedColumns - 1 - column;
            if (fromBottom) row = usedRows - 1 - row;
            PlaceChild(children[i], 0, startX + (_cellSize.X + _spacing.X) * column, _cellSize.X);
            PlaceChild(children[i], 1, startY + (_cellSize.Y + _spacing.Y) * row, _cellSize.Y);
        }
    }

    // How many cells fit the rect along an axis (at least one).
    int FittingCells(int axis)
    {
        float step = _cellSize[axis] + _spacing[axis];
        // Cells that do not advance never run out of room; this also avoids dividing by zero.
        if (step <= 0f) return int.MaxValue;
        float inner = RectTransform.Rect.Size[axis] - Padding.Along(axis);
        // One spacing is added because the last cell needs no gap: 320 units hold 3 cells of 100
        // with gaps of 10, (320 + 10) / 110. The 0.001 keeps rounding errors from dropping a cell
        // that fits exactly.
        return Math.Max(1, (int)MathF.Floor((inner + _spacing[axis] + 0.001f) / step));
    }

    float Span(int cells, int axis) => cells > 0 ? cells * _cellSize[axis] + (cells - 1) * _spacing[axis] : 0f;

    /// <summary>
    /// Division rounded up. The huge divisor FittingCells can return would overflow the sum, so it
    /// gives 1 line directly, or 0 without children.
    /// </summary>
    static int CeilDiv(int a, int b) => b >= int.MaxValue / 2 ? Math.Min(a, 1) : (a + b - 1) / b;
}
