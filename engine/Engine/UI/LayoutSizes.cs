/*
 * Resolves layout sizes one axis at a time (0 is x, 1 is y) and writes the results to transforms.
 * A read tries an enabled LayoutElement first, then an enabled LayoutGroup, and for preferred
 * sizes an enabled Graphic. A group answers with what its last Calculate stored, so LayoutSystem
 * calculates children before their parents. The writers skip values that already match, which
 * keeps a settled screen from changing its transforms.
 */
using System;
using System.Numerics;

namespace Engine.UI;

/// <summary>Reads the min, preferred and flexible sizes of an object for layout, and writes sizes and positions.</summary>
internal static class LayoutSizes
{
    internal static float GetMin(Transform t, int axis)
    {
        LayoutElement? element = Element(t);
        // Zero is a real override and only a negative value falls through: MinWidth 0 on a group
        // whose minimum is 120 gives 0.
        float own = axis == 0 ? element?.MinWidth ?? -1f : element?.MinHeight ?? -1f;
        if (own >= 0f)
        {
            return own;
        }

        LayoutGroup? group = Group(t);
        return group is not null ? group.GetMin(axis) : 0f;
    }

    internal static float GetPreferred(Transform t, int axis)
    {
        LayoutElement? element = Element(t);
        float own = axis == 0 ? element?.PreferredWidth ?? -1f : element?.PreferredHeight ?? -1f;
        // The minimum is a floor for every source below: PreferredWidth 50 with a minimum of 80
        // gives 80.
        float min = GetMin(t, axis);
        if (own >= 0f)
        {
            return Math.Max(own, min);
        }

        LayoutGroup? group = Group(t);
        if (group is not null)
        {
            return Math.Max(group.GetPreferred(axis), min);
        }

        Graphic? graphic = t.SceneObject.GetComponent<Graphic>();
        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            return Math.Max(axis == 0 ? graphic.PreferredWidth : graphic.PreferredHeight, min);
        }

        return min;
    }

    internal static float GetFlexible(Transform t, int axis)
    {
        LayoutElement? element = Element(t);
        float own = axis == 0 ? element?.FlexibleWidth ?? -1f : element?.FlexibleHeight ?? -1f;
        if (own >= 0f)
        {
            return own;
        }

        LayoutGroup? group = Group(t);
        return group is not null ? group.GetFlexible(axis) : 0f;
    }

    internal static bool IsIgnored(Transform t)
    {
        LayoutElement? element = Element(t);
        return element is not null && element.IgnoreLayout;
    }

    internal static void SetSize(Transform t, int axis, float size)
    {
        Vector2 current = t.Size;
        if (current[axis] != size)
        {
            current[axis] = size;
            t.Size = current;
        }
    }

    /// <summary>Places a child so its rectangle starts <paramref name="position"/> from the parent's left (x) or top (y) edge.</summary>
    internal static void SetChild(Transform child, int axis, float position, float size, bool setSize)
    {
        // A laid-out child hangs from its parent's upper-left corner.
        Vector2 anchor = new(0f, 1f);
        Vector2 min = child.AnchorMin;
        Vector2 max = child.AnchorMax;
        if (min[axis] != anchor[axis] || max[axis] != anchor[axis])
        {
            // Size is read before the anchors move and written back afterwards, so re-anchoring
            // does not resize a stretched child.
            Vector2 oldSize = child.Size;
            min[axis] = anchor[axis];
            max[axis] = anchor[axis];
            child.AnchorMin = min;
            child.AnchorMax = max;
            child.Size = oldSize;
        }

        if (setSize)
        {
            SetSize(child, axis, size);
        }
        else
        {
            // The pivot offset below must use the size the child really has, not the one passed
            // in.
            size = child.Size[axis];
        }

        float pivot = child.Pivot[axis];
        // Positions count down from the top while y points up, hence the negated y and flipped
        // pivot. With position 10, size 40 and pivot 0.25, x becomes 20 and y becomes -40.
        float target = axis == 0 ? position + (size * pivot) : -(position + (size * (1f - pivot)));
        Vector2 anchored = child.AnchoredPosition;
        if (anchored[axis] != target)
        {
            anchored[axis] = target;
            child.AnchoredPosition = anchored;
        }
    }

    private static LayoutElement? Element(Transform t)
    {
        LayoutElement? element = t.SceneObject.GetComponent<LayoutElement>();
        // A disabled element counts as absent, so its sizes and IgnoreLayout have no effect.
        return element is not null && element.IsActiveAndEnabled ? element : null;
    }

    private static LayoutGroup? Group(Transform t)
    {
        LayoutGroup? group = t.SceneObject.GetComponent<LayoutGroup>();
        return group is not null && group.IsActiveAndEnabled ? group : null;
    }
}
