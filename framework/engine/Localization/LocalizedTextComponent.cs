using System;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Shows a text element's text, taken as a key, in the current language when the element is first shown
/// and whenever <see cref="UpdateText"/> gives a new key. Later language changes are not followed.
/// </summary>
public sealed class LocalizedTextComponent : Component
{
    // One per thread, like the active scene, so that hosts on parallel test threads stay apart.
    [ThreadStatic]
    internal static LocalizationManager? s_localizationManager;

    private Text? m_textComponent;
    private string m_text = string.Empty;
    private bool m_hasKey;

    /// <summary>The manager every component uses: the one built last on this thread.</summary>
    public static LocalizationManager? localizationManager => s_localizationManager;

    /// <summary>The key shown.</summary>
    public string text => m_text;

    protected override void OnCreate()
    {
        Text element = FindText();
        if (!m_hasKey)
        {
            m_text = element.Value;
            m_hasKey = true;
        }

        Localize();
    }

    public void Localize()
    {
        LocalizationManager? manager = s_localizationManager;
        FindText().Value = manager is null ? string.Empty : manager.Localize(m_text);
    }

    public void UpdateText(string text)
    {
        m_text = text ?? throw new ArgumentNullException(nameof(text));
        m_hasKey = true;
        Localize();
    }

    private Text FindText() =>
        m_textComponent ??= SceneObject.GetComponent<Text>()
            ?? throw new InvalidOperationException(
                "LocalizedTextComponent on '" + SceneObject.Name + "' needs a Text on the same object.");
}
