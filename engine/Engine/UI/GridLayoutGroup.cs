using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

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

    public Vector2 CellSize { get => m_cellSize; set => m_cellSize = value; }

    public Vector2 Spacing { get => m_spacing; set => m_spacing = value; }

    public GridCorner StartCorner { get => m_startCorner; set => m_startCorner = value; }

    public GridConstraint Constraint { get => m_constraint; set => m_constraint = value; }

    public int ConstraintCount { get => m_constraintCount; set => m_constraintCount = Math.Max(1, value); }

    internal override int SettingsHash() =>
        HashCode.Combine(base.SettingsHash(), m_cellSize, m_spacing, m_startCorner, m_constraint, m_constraintCount);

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
                    minColumns = preferredColumns = m_constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    minColumns = preferredColumns = DivideUp(count, m_constraintCount);
                    break;
                default:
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
        int usedColumns = Math.Min(columns, Math.Max(1, count));
        int rows = DivideUp(count, columns);
        int cells = axis == 0 ? usedColumns : rows;
        float block = (cells * m_cellSize[axis]) + (Math.Max(0, cells - 1) * m_spacing[axis]);
        float available = Transform.Size[axis] - PaddingTotal(axis);
        float start = PaddingStart(axis) + ((available - block) * AlignmentFraction(axis));
        bool fromEnd = axis == 0
            ? m_startCorner is GridCorner.UpperRight or GridCorner.LowerRight
            : m_startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            int index = axis == 0 ? i % columns : i / columns;
            if (fromEnd)
            {
                index = cells - 1 - index;
            }

            float position = start + (index * (m_cellSize[axis] + m_spacing[axis]));
            LayoutSizes.SetChild(children[i], axis, position, m_cellSize[axis], true);
        }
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
                return Math.Max(1, (int)MathF.Floor((width + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
        }
    }

    private float Extent(int axis, int cells) =>
        PaddingTotal(axis) + (cells * m_cellSize[axis]) + (Math.Max(0, cells - 1) * m_spacing[axis]);

    private static int DivideUp(int count, int by) => by <= 0 ? 0 : (count + by - 1) / by;
}
