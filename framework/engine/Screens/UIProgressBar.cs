using System;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// A progress widget: a fill image and a text. <see cref="SetProgress"/> lets the shown value ease up
/// toward the real one, so a bar fed in jumps still fills smoothly.
/// </summary>
public sealed class UIProgressBar : Component
{
    // Near the target the fill slows to this share of its speed, so it settles instead of stopping dead.
    private const float c_slowestShare = 0.3f;
    private const float c_slowdownGap = 0.25f;

    private Image? m_imageFill;
    private Text? m_textProgress;

    // Fraction of the bar per second the shown value rises at; 0 shows every value at once.
    private float m_fillSpeed;
    [NonSerialized]
    private float m_shownValue;
    [NonSerialized]
    private float m_targetValue;
    [NonSerialized]
    private int m_shownPercent = -1;

    /// <summary>The value the bar shows now.</summary>
    public float shownValue => m_shownValue;

    /// <summary>The value last given to <see cref="SetProgress"/>.</summary>
    public float targetValue => m_targetValue;

    /// <summary>Whether the shown value has caught up with the value given.</summary>
    public bool isCaughtUp => m_shownValue >= m_targetValue;

    /// <summary>Sets the fill image's visible fraction and the text at once; a missing part is left out.</summary>
    public void Refresh(float fillValue, string progressText)
    {
        m_shownValue = m_targetValue = fillValue;
        m_shownPercent = -1;
        if (m_imageFill is not null)
        {
            m_imageFill.FillAmount = fillValue;
        }

        if (m_textProgress is not null)
        {
            m_textProgress.Value = progressText;
        }
    }

    /// <summary>
    /// Sets the real progress (0 to 1): the bar rises toward it at its fill speed, or drops to it at once,
    /// and its text shows the whole percent, cut toward zero.
    /// </summary>
    public void SetProgress(float value)
    {
        m_targetValue = Math.Clamp(value, 0f, 1f);
        if (m_fillSpeed <= 0f || m_targetValue < m_shownValue)
        {
            Show(m_targetValue);
        }
        else if (m_shownPercent < 0)
        {
            // The first value shows as it is; later ones are risen to.
            Show(m_targetValue);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        float gap = m_targetValue - m_shownValue;
        if (gap <= 0f)
        {
            return;
        }

        float share = Math.Clamp(gap / c_slowdownGap, c_slowestShare, 1f);
        Show(Math.Min(m_targetValue, m_shownValue + (deltaTime * m_fillSpeed * share)));
    }

    private void Show(float value)
    {
        m_shownValue = value;
        if (m_imageFill is not null)
        {
            m_imageFill.FillAmount = value;
        }

        // The text changes only with its whole percent: at most a hundred strings over a fill.
        int percent = (int)(value * 100f);
        if (percent != m_shownPercent && m_textProgress is not null)
        {
            m_textProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        }

        m_shownPercent = percent;
    }
}
