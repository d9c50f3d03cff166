namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an object; -1 leaves a size to the object.</summary>
public sealed class LayoutElement : Component
{
    private bool m_ignoreLayout;
    private float m_minWidth = -1f;
    private float m_minHeight = -1f;
    private float m_preferredWidth = -1f;
    private float m_preferredHeight = -1f;
    private float m_flexibleWidth = -1f;
    private float m_flexibleHeight = -1f;

    /// <summary>Leaves the object out of its parent's layout group.</summary>
    public bool IgnoreLayout { get => m_ignoreLayout; set => m_ignoreLayout = value; }

    public float MinWidth { get => m_minWidth; set => m_minWidth = value; }

    public float MinHeight { get => m_minHeight; set => m_minHeight = value; }

    public float PreferredWidth { get => m_preferredWidth; set => m_preferredWidth = value; }

    public float PreferredHeight { get => m_preferredHeight; set => m_preferredHeight = value; }

    /// <summary>The share of spare space the object takes, relative to its siblings.</summary>
    public float FlexibleWidth { get => m_flexibleWidth; set => m_flexibleWidth = value; }

    public float FlexibleHeight { get => m_flexibleHeight; set => m_flexibleHeight = value; }

    internal int SettingsHash() =>
        System.HashCode.Combine(m_ignoreLayout, m_minWidth, m_minHeight, m_preferredWidth, m_preferredHeight, m_flexibleWidth, m_flexibleHeight);
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its object to the preferred (or minimum) size of its layout group or graphic.</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode m_horizontalFit;
    private FitMode m_verticalFit;

    public FitMode HorizontalFit { get => m_horizontalFit; set => m_horizontalFit = value; }

    public FitMode VerticalFit { get => m_verticalFit; set => m_verticalFit = value; }

    internal int SettingsHash() => System.HashCode.Combine(m_horizontalFit, m_verticalFit);

    internal void Fit(int axis)
    {
        FitMode mode = axis == 0 ? m_horizontalFit : m_verticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        float size = mode == FitMode.MinSize ? LayoutSizes.GetMin(Transform, axis) : LayoutSizes.GetPreferred(Transform, axis);
        LayoutSizes.SetSize(Transform, axis, size);
    }
}

/// <summary>Space kept free inside a layout group's rectangle, in units.</summary>
public struct RectPadding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}
