using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>What both prompt screens share: a title over the message, left out of the fitted panel when a prompt has none.</summary>
public abstract class ScreenPromptPanel : Screen
{
    private Text? m_textTitle;

    public string title => m_textTitle?.Value ?? string.Empty;

    /// <summary>Whether the title row takes part in the panel (it does only with a title).</summary>
    public bool isTitleShown => m_textTitle is not null && m_textTitle.SceneObject.ActiveSelf;

    public void SetTitle(string title)
    {
        if (m_textTitle is null)
        {
            return;
        }

        m_textTitle.Value = title ?? string.Empty;
        m_textTitle.SceneObject.SetActive(m_textTitle.Value.Length > 0);
    }
}
