using Engine;

namespace Game;

/// <summary>A category tab that inverts its colours when chosen: white plate and black text, else the reverse.</summary>
public sealed class UICategoryHighlighter : Component
{
    private Image? m_image;
    private Text? m_text;

    public void Highlight(bool doHighlight)
    {
        if (m_image is not null)
        {
            m_image.Color = doHighlight ? Color.White : Color.Black;
        }

        if (m_text is not null)
        {
            m_text.Color = doHighlight ? Color.Black : Color.White;
        }
    }
}
