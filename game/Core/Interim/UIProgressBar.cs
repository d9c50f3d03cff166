/*
 * Passes a fill amount, unclamped, and a text to an image and a text element, skipping whichever
 * of the two is null.
 */
using Engine;

namespace Korvel.Framework;

/// <summary>A fill image and a text showing a progress.</summary>
public sealed class UIProgressBar : Component
{
    private Image? m_imageFill;
    private Text? m_textProgress;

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
