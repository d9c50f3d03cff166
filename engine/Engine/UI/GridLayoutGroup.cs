/*
 * Computes a grid's size and places its children in equal cells, one axis at a time. CalculateAxis
 * reports the size wanted along an axis, and SetChildrenAlongAxis aligns the block of cells and
 * hands each child its position. Both derive the rows from Columns, so measured height and
 * placement agree as long as the width does not change in between. With the flexible constraint
 * Columns reads the current width, so the width has to be settled before the vertical axis is
 * measured.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Split into two independent choices when placing: the right corners reverse the column order, the
/// lower corners reverse the row order.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    /// <summary>
    /// The count is an upper limit on rows, since it is first turned into columns: seven children
    /// with a count of 3 get three columns and three rows, but four children get two columns and
    /// two rows.
    /// </summary>
    FixedRowCount,
}

/// <summary>Lays its children out in cells of one size, row by row from the start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 m_cellSize = new(100f, 100f);
    private Vector2 m_spacing;
    private GridCorner m_startCorner;
    private GridConstraint m_constraint;
    private int m_constraintCount = 2;
    private bool m_balanceRows;

    public Vector2 CellSize { get => m_cellSize; set => m_cellSize = value; }

    public Vector2 Spacing { get => m_spacing; set => m_spacing = value; }

    public GridCorner StartCorner { get => m_startCorner; set => m_startCorner = value; }

    public GridConstraint Constraint { get => m_constraint; set => m_constraint = value; }

    /// <summary>
    /// Kept at 1 or more because the column and row counts are divided by it.
    /// </summary>
    public int ConstraintCount { get => m_constraintCount; set => m_constraintCount = Math.Max(1, value); }

    /// <summary>
    /// Spreads the children over the same number of rows as evenly as it can, the fuller rows first, and aligns
    /// each row on its own: seven in rows of three read 3, 2, 2 instead of 3, 3, 1, so no child stands alone on
    /// the last row while another row could spare one.
    /// </summary>
    public bool BalanceRows { get => m_balanceRows; set => m_balanceRows = value; }

    /// <summary>
    /// A new setting has to join this hash, or changing it leaves the hash as it was.
    /// </summary>
    internal override int SettingsHash() =>
        HashCode.Combine(base.SettingsHash(), m_cellSize, m_spacing, m_startCorner, m_constraint, m_constraintCount, m_balanceRows);

    protected override (float Min, float Preferred, float Flexible) CalculateAxis(int axis)
    {
        int count = RectChildren.Count;
        if (axis == 0)
        {
            int minColumns;
            int preferredColumns;
            switch (m_constraint)
            {
                case GridConstraint.FixedColumnCount:
                    // The full column count is requested even when there are fewer children to
                    // fill it.
                    minColumns = preferredColumns = m_constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    minColumns = preferredColumns = DivideUp(count, m_constraintCount);
                    break;
                default:
                    // Can shrink to a single column but prefers a roughly square grid: seven
                    // children give a root of about 2.65, so three columns.
                    minColumns = 1;
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                    break;
            }

            return (Extent(0, minColumns), Extent(0, preferredColumns), 0f);
        }

        int rows = DivideUp(count, Columns(count));
        float height = Extent(1, rows);
        return (height, height, 0f);
    }

    protected override void SetChildrenAlongAxis(int axis)
    {
        List<Transform> children = RectChildren;
        int count = children.Count;
        int columns = Columns(count);
        // A lone short row is aligned by the columns it fills, not by those it could have.
        int usedColumns = Math.Min(columns, Math.Max(1, count));
        int rows = DivideUp(count, columns);
        int cells = axis == 0 ? usedColumns : rows;
        float block = (cells * m_cellSize[axis]) + (Math.Max(0, cells - 1) * m_spacing[axis]);
        float available = Transform.Size[axis] - PaddingTotal(axis);
        // The free space is shared out by the alignment: two cells of 100 with spacing 20 make a
        // block of 220, and in 300 a fraction of 0.5 starts it 40 past the padding. A block larger
        // than the space makes the difference negative.
        float start = PaddingStart(axis) + ((available - block) * AlignmentFraction(axis));
        bool fromEnd = axis == 0
            ? m_startCorner is GridCorner.UpperRight or GridCorner.LowerRight
            : m_startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            (int row, int column, int inRow) = Cell(i, count, columns, rows);
            int index = axis == 0 ? column : row;
            int span = axis == 0 ? inRow : cells;
            if (fromEnd)
            {
                // Mirrors the order within the span: in a row of three, index 0 becomes 2.
                index = span - 1 - index;
            }

            float rowStart = start;
            if (axis == 0 && m_balanceRows)
            {
                // Replaces the shared start with one for this row's own width: in 300 with cells
                // of 100, no spacing and a fraction of 0.5, a row of two starts at 50.
                float rowBlock = (inRow * m_cellSize[0]) + (Math.Max(0, inRow - 1) * m_spacing[0]);
                rowStart = PaddingStart(0) + ((available - rowBlock) * AlignmentFraction(0));
            }

            float position = rowStart + (index * (m_cellSize[axis] + m_spacing[axis]));
            LayoutSizes.SetChild(children[i], axis, position, m_cellSize[axis], true);
        }
    }

    /// <summary>The row and column of child <paramref name="i"/>, and how many children share its row.</summary>
    private (int Row, int Column, int InRow) Cell(int i, int count, int columns, int rows)
    {
        if (!m_balanceRows || rows <= 1)
        {
            // Plain filling: with seven children in three columns, child 6 lands in row 2, column
            // 0, alone in its row.
            return (i / columns, i % columns, Math.Min(columns, count - (i / columns * columns)));
        }

        // The first `fuller` rows hold one child more than the others.
        int perRow = count / rows;
        int fuller = count % rows;
        int inFuller = fuller * (perRow + 1);
        // Seven children in three rows give perRow 2, fuller 1 and inFuller 3, so child 4 is the
        // second past the fuller row: row 1, column 1. There are never more rows than children, so
        // perRow is at least 1.
        return i < inFuller
            ? (i / (perRow + 1), i % (perRow + 1), perRow + 1)
            : (fuller + ((i - inFuller) / perRow), (i - inFuller) % perRow, perRow);
    }

    private int Columns(int count)
    {
        switch (m_constraint)
        {
            case GridConstraint.FixedColumnCount:
                return m_constraintCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, DivideUp(count, m_constraintCount));
            default:
                float width = Transform.Size.X - PaddingTotal(0);
                // N cells need only N - 1 gaps, so one spacing is added to the width before
                // dividing: 320 with cells of 100 and spacing 10 gives 330 / 110, three columns.
                // The small addition keeps float rounding from losing a column that fits exactly,
                // and a width too narrow for one cell still gets one column.
                return Math.Max(1, (int)MathF.Floor((width + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
        }
    }

    /// <summary>
    /// With no cells this is the padding alone, which is the height of an empty grid.
    /// </summary>
    private float Extent(int axis, int cells) =>
        PaddingTotal(axis) + (cells * m_cellSize[axis]) + (Math.Max(0, cells - 1) * m_spacing[axis]);

    /// <summary>
    /// Integer division rounded up: 7 by 3 is 9 / 3, so 3.
    /// </summary>
    private static int DivideUp(int count, int by) => by <= 0 ? 0 : (count + by - 1) / by;
}
