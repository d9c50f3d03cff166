using Engine;

namespace Korvel.Framework;

/// <summary>A progress widget: a fill image and a text.</summary>
public sealed class UIProgressBar : Component
{
    private Image? m_imageFill;
    private Text? m_textProgress;

    /// <summary>Sets the fill image's visible fraction and the text; a missing part is left out.</summary>
    public void Refresh(float fillValue, string progressText)
    {
        if (m_imageFill is not null)
        {
            m_imageFill.FillAmount = fillValue;
        }

        if (m_textProgress is not null)
        {
            m_textProgress.Value = progressText;
        }
    }
}
