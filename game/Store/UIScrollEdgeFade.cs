using System;
using Engine;

namespace Game;

/// <summary>
/// A fade over a list's bottom edge while more of it lies below, so a player sees that it scrolls;
/// it fades out as the list's end comes into view.
/// </summary>
public sealed class UIScrollEdgeFade : Component
{
    // Units of scrolling over which the fade goes from full to none at the list's end.
    private const float c_fadeDistance = 160f;

    private ScrollRect? m_scrollRect;
    private Graphic? m_graphic;

    [NonSerialized]
    private float m_fullAlpha = -1f;

    /// <summary>How strongly the fade shows now, from 0 (list at its end) to 1.</summary>
    public float strength { get; private set; } = 1f;

    protected override void OnLateUpdate(float deltaTime)
    {
        if (m_scrollRect?.Content is not { } content || m_graphic is null)
        {
            return;
        }

        Color color = m_graphic.Color;
        if (m_fullAlpha < 0f)
        {
            m_fullAlpha = color.A;
        }

        Transform view = m_scrollRect.Viewport ?? m_scrollRect.Transform;
        float below = view.WorldRect.Y - content.WorldRect.Y;
        strength = Math.Clamp(below / c_fadeDistance, 0f, 1f);
        m_graphic.Color = new Color(color.R, color.G, color.B, m_fullAlpha * strength);
    }
}
