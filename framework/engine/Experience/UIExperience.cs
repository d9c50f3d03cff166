using Engine;

namespace Korvel.Framework;

/// <summary>An experience bar: the level's text and a progress bar with its text.</summary>
public sealed class UIExperience : Component, IUIExperience
{
    private Text? m_textLevel;
    private UIProgressBar? m_progressBar;

    public void RefreshLevel(string level)
    {
        if (m_textLevel is not null)
        {
            m_textLevel.Value = level;
        }
    }

    public void RefreshProgress(float fillValue, string progressText) => m_progressBar?.Refresh(fillValue, progressText);
}
