using Korvel.Framework;

namespace Game;

/// <summary>A question with "Yes" and "No" buttons.</summary>
public sealed class ScreenPromptYesNo : Screen
{
    public const string YES_BUTTON = "Yes";
    public const string NO_BUTTON = "No";

    private Engine.Text? m_text;

    public string text => m_text?.Value ?? string.Empty;

    public void Init(string text)
    {
        if (m_text is not null)
        {
            m_text.Value = text;
        }
    }
}
