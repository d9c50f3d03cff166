using Engine;

namespace Game;

/// <summary>The answers of a yes/no question.</summary>
public enum PromptAnswer
{
    Yes,
    No,
}

/// <summary>A question with "Yes" and "No" buttons; the safe answer wears the primary button.</summary>
public sealed class ScreenPromptYesNo : ScreenPromptPanel
{
    public const string YES_BUTTON = "Yes";
    public const string NO_BUTTON = "No";

    private Text? m_text;
    private Image? m_imageYes;
    private Image? m_imageNo;
    private Text? m_textYes;
    private Text? m_textNo;
    private Sprite? m_spritePrimary;
    private Sprite? m_spriteSecondary;
    private PromptAnswer m_safeAnswer = PromptAnswer.Yes;
    private Korvel.Framework.LocalizedTextComponent? m_labelYes;
    private Korvel.Framework.LocalizedTextComponent? m_labelNo;

    public string text => m_text?.Value ?? string.Empty;

    public PromptAnswer safeAnswer => m_safeAnswer;

    public void Init(string text)
    {
        if (m_text is not null)
        {
            m_text.Value = text;
        }
    }

    /// <summary>Shows these labels on the two buttons instead of the localized "YES" and "NO" (prompts shown before the texts are loaded).</summary>
    public void SetButtonLabels(string yes, string no)
    {
        if (m_textYes is not null)
        {
            m_textYes.Value = yes ?? string.Empty;
        }

        if (m_textNo is not null)
        {
            m_textNo.Value = no ?? string.Empty;
        }
    }

    public string yesLabel => m_textYes?.Value ?? string.Empty;

    public string noLabel => m_textNo?.Value ?? string.Empty;

    /// <summary>Labels the two buttons with the texts of <paramref name="yesKey"/> and <paramref name="noKey"/>.</summary>
    public void SetLabels(string yesKey, string noKey)
    {
        m_labelYes?.UpdateText(yesKey);
        m_labelNo?.UpdateText(noKey);
    }

    /// <summary>Gives the safe answer the primary button and the other one the secondary.</summary>
    public void SetSafeAnswer(PromptAnswer answer)
    {
        m_safeAnswer = answer;
        Dress(m_imageYes, answer == PromptAnswer.Yes);
        Dress(m_imageNo, answer == PromptAnswer.No);
    }

    private void Dress(Image? image, bool isPrimary)
    {
        Sprite? sprite = isPrimary ? m_spritePrimary : m_spriteSecondary;
        if (image is not null && sprite is not null)
        {
            image.Sprite = sprite;
        }
    }
}
