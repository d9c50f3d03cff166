namespace Engine.UI;

/// <summary>Something a canvas draws: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    private Color m_color = Color.White;
    private bool m_raycastTarget = true;
    private Color m_tint = Color.White;

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>Whether the pointer stops at this graphic (and reaches the controls above it).</summary>
    public bool RaycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    /// <summary>A colour multiplier that controls set (a button's pressed or disabled tint).</summary>
    public Color TintMultiplier
    {
        get => m_tint;
        set => m_tint = value;
    }

    /// <summary>The colour drawn before canvas groups: the colour times the tint.</summary>
    public Color EffectiveColor => m_color * m_tint;

    /// <summary>The size the graphic would like in a layout (its sprite's size, its text's size).</summary>
    public virtual float PreferredWidth => 0f;

    /// <summary>A hash of what the preferred size depends on; layout runs again when it changes.</summary>
    internal virtual int LayoutInputHash() => 0;

    public virtual float PreferredHeight => 0f;
}
