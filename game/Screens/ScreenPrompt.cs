using Engine;

namespace Game;

/// <summary>The message screen: a title, a text and a confirming button ("OK") with its label, and a "Close" button.</summary>
public sealed class ScreenPrompt : ScreenPromptPanel
{
    private Text? m_text;
    private Text? m_textOK;

    public string message => m_text?.Value ?? string.Empty;

    public string okLabel => m_textOK?.Value ?? string.Empty;

    /// <summary>Sets the message and the confirming button's label.</summary>
    public void Init(string prompt, string ok)
    {
        if (m_text is not null)
        {
            m_text.Value = prompt;
        }

        if (m_textOK is not null)
        {
            m_textOK.Value = ok;
        }
    }
}
