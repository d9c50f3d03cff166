using System.Collections.Generic;
using System.Numerics;
using System;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Arranges the active children of its object. The layout system asks every group for its sizes
/// bottom-up, then lets each set its children top-down, width first, then height.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectPadding m_padding;
    private TextAnchor m_childAlignment;
    private readonly List<Transform> m_rectChildren = new();
    private Vector2 m_min;
    private Vector2 m_preferred;
    private Vector2 m_flexible;

    public RectPadding Padding { get => m_padding; set => m_padding = value; }

    public TextAnchor ChildAlignment { get => m_childAlignment; set => m_childAlignment = value; }

    /// <summary>The children laid out in the last pass: active and not ignoring layout.</summary>
    protected List<Transform> RectChildren => m_rectChildren;

    internal float GetMin(int axis) => m_min[axis];

    internal float GetPreferred(int axis) => m_preferred[axis];

    internal float GetFlexible(int axis) => m_flexible[axis];

    /// <summary>The preferred size found by the last layout pass.</summary>
    public Vector2 PreferredSize => m_preferred;

    /// <summary>A hash of the settings that shape the layout, so an unchanged screen is not laid out again.</summary>
    internal virtual int SettingsHash() =>
        HashCode.Combine(m_padding.Left, m_padding.Right, m_padding.Top, m_padding.Bottom, m_childAlignment, GetType());

    internal void CollectChildren()
    {
        m_rectChildren.Clear();
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.SceneObject.ActiveSelf && !LayoutSizes.IsIgnored(child))
            {
                m_rectChildren.Add(child);
            }
        }
    }

    internal void Calculate(int axis)
    {
        (float min, float preferred, float flexible) = CalculateAxis(axis);
        m_min[axis] = min;
        m_preferred[axis] = Math.Max(min, preferred);
        m_flexible[axis] = flexible;
    }

    internal void Apply(int axis) => SetChildrenAlongAxis(axis);

    /// <summary>The group's min, preferred and flexible size along an axis (0 x, 1 y) from its children.</summary>
    protected abstract (float Min, float Preferred, float Flexible) CalculateAxis(int axis);

    protected abstract void SetChildrenAlongAxis(int axis);

    /// <summary>The fraction of spare space before the children along an axis: 0, 0.5 or 1 (y counts from the top).</summary>
    protected float AlignmentFraction(int axis)
    {
        int index = axis == 0 ? (int)m_childAlignment % 3 : (int)m_childAlignment / 3;
        return index * 0.5f;
    }

    protected float PaddingStart(int axis) => axis == 0 ? m_padding.Left : m_padding.Top;

    protected float PaddingTotal(int axis) => axis == 0 ? m_padding.Horizontal : m_padding.Vertical;
}

/// <summary>Shared work of the horizontal and vertical groups: a row or a column of children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float m_spacing;
    private bool m_controlChildWidth;
    private bool m_controlChildHeight;
    private bool m_childForceExpandWidth = true;
    private bool m_childForceExpandHeight = true;

    public float Spacing { get => m_spacing; set => m_spacing = value; }

    public bool ControlChildWidth { get => m_controlChildWidth; set => m_controlChildWidth = value; }

    public bool ControlChildHeight { get => m_controlChildHeight; set => m_controlChildHeight = value; }

    public bool ChildForceExpandWidth { get => m_childForceExpandWidth; set => m_childForceExpandWidth = value; }

    public bool ChildForceExpandHeight { get => m_childForceExpandHeight; set => m_childForceExpandHeight = value; }

    internal override int SettingsHash() =>
        HashCode.Combine(base.SettingsHash(), m_spacing, m_controlChildWidth, m_controlChildHeight, m_childForceExpandWidth, m_childForceExpandHeight);

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? m_controlChildWidth : m_controlChildHeight;

    private bool Expands(int axis) => axis == 0 ? m_childForceExpandWidth : m_childForceExpandHeight;

    private void ChildSizes(Transform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutSizes.GetMin(child, axis);
            preferred = LayoutSizes.GetPreferred(child, axis);
            flexible = LayoutSizes.GetFlexible(child, axis);
        }
        else
        {
            min = preferred = child.Size[axis];
            flexible = 0f;
        }

        if (Expands(axis))
        {
            flexible = Math.Max(flexible, 1f);
        }
    }

    protected override (float Min, float Preferred, float Flexible) CalculateAxis(int axis)
    {
        float padding = PaddingTotal(axis);
        bool along = axis == MainAxis;
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        List<Transform> children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (along)
            {
                float gap = i > 0 ? m_spacing : 0f;
                totalMin += min + gap;
                totalPreferred += preferred + gap;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = Math.Max(totalMin, min + padding);
                totalPreferred = Math.Max(totalPreferred, preferred + padding);
                totalFlexible = Math.Max(totalFlexible, flexible);
            }
        }

        return (totalMin, totalPreferred, totalFlexible);
    }

    protected override void SetChildrenAlongAxis(int axis)
    {
        List<Transform> children = RectChildren;
        float available = Transform.Size[axis] - PaddingTotal(axis);
        float fraction = AlignmentFraction(axis);
        bool control = Controls(axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < children.Count; i++)
            {
                Transform child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float size = control ? Math.Max(min, flexible > 0f ? available : Math.Min(available, preferred)) : child.Size[axis];
                LayoutSizes.SetChild(child, axis, PaddingStart(axis) + ((available - size) * fraction), size, control);
            }

            return;
        }

        float totalMin = 0f;
        float totalPreferred = 0f;
        float totalFlexible = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            totalMin += min;
            totalPreferred += preferred;
            totalFlexible += flexible;
        }

        float spacingTotal = children.Count > 1 ? m_spacing * (children.Count - 1) : 0f;
        float inner = available - spacingTotal;

        // Between min and preferred the children shrink together; above preferred the flexible ones share the rest.
        float shrink = totalPreferred > totalMin ? Math.Clamp((inner - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 1f;
        float surplus = Math.Max(0f, inner - totalPreferred);
        float perFlexible = totalFlexible > 0f ? surplus / totalFlexible : 0f;
        float used = totalMin + ((totalPreferred - totalMin) * shrink) + (totalFlexible > 0f ? surplus : 0f);
        float position = PaddingStart(axis) + ((inner - used) * fraction);
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float slot = min + ((preferred - min) * shrink) + (flexible * perFlexible);
            if (control)
            {
                LayoutSizes.SetChild(child, axis, position, slot, true);
            }
            else
            {
                // An uncontrolled child keeps its size and sits in its slot by the alignment.
                float size = child.Size[axis];
                LayoutSizes.SetChild(child, axis, position + ((slot - size) * fraction), size, false);
            }

            position += slot + m_spacing;
        }
    }
}

/// <summary>Lays its children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Lays its children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
