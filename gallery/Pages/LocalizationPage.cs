/*
 * Shows how a fixed set of text keys reads in whichever language is picked. Build loads the text
 * table from the JSON configuration, hands it to a LocalizationManager and lays out one button for
 * each supported language. A press calls LoadLanguage, and the manager's loaded event then runs
 * Refresh, which localizes the sample keys again into their labels. The samples and the labels are
 * matched by position, so both lists must keep the same order.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Localization: the shipped texts in every supported language, with arguments, number grouping and a missing key.</summary>
public sealed class LocalizationPage : GalleryPage
{
    /// <summary>The configuration file beside the program whose "localizationManager" section holds the texts.</summary>
    public const string ConfigPath = "Application/Data/Config/ConfigData.json";

    /// <summary>
    /// Build adds one entry to m_lines for each sample in this order, and Refresh and ReportState
    /// pair the two by index. The key also names the scene label and the JSON property, so a
    /// repeated key would overwrite its earlier entry in the report.
    /// </summary>
    private static readonly (string Key, object?[] Arguments)[] s_samples =
    {
        ("SPIN", Array.Empty<object?>()),
        ("LINES_X", new object?[] { 50 }),
        ("BONUS_X", new object?[] { 1000000 }),
        ("NEED_MORE_X", new object?[] { "Gems" }),
        ("LEAVE_APP_PROMPT", Array.Empty<object?>()),
        ("NO_SUCH_KEY", Array.Empty<object?>()),
    };

    private readonly List<Text> m_lines = new();
    private LocalizationManager? m_localization;
    private Text? m_languageText;

    public override string Name => "Localization";

    public override string Title => "Localization";

    public override string Summary => "LocalizationManager over the shipped texts: switch the language, see arguments fill in.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        string path = Path.Combine(context.Scene.Platform.Folders.DataPath, ConfigPath);
        m_localization = new LocalizationManager(ReadTexts(path));
        m_localization.OnLanguageLoadedEvent += _ => Refresh();
        IReadOnlyList<DeviceLanguage> languages = LocalizationManager.s_supportedLanguages;
        // Six buttons to a row: index 7 gives column 1 and row 1, so x 168 and y 100. Twelve
        // languages fit above the label at y 220; a third row would start at y 200 and run into
        // it.
        for (int i = 0; i < languages.Count; i++)
        {
            // Declared inside the loop so that each button's lambda captures its own language.
            DeviceLanguage language = languages[i];
            string code = language.ToLanguageCode();
            ui.Button(context.Content, "Language." + code, code, (i % 6) * 168f, (i / 6) * 100f, 150f, 80f,
                () => m_localization.LoadLanguage(language), 34, Ui.PanelLight);
        }

        m_languageText = ui.Label(context.Content, "Language", string.Empty, 0f, 220f, 1000f, 70f, 40, color: Ui.Accent);
        float y = 320f;
        foreach ((string key, object?[] arguments) in s_samples)
        {
            ui.Label(context.Content, key + ".Key", key + (arguments.Length > 0 ? " (" + string.Join(", ", arguments) + ")" : string.Empty),
                0f, y, 1000f, 44f, 28, color: Ui.Muted);
            Text line = ui.Label(context.Content, key, string.Empty, 0f, y + 44f, 1000f, 130f, 40, TextAnchor.UpperLeft);
            line.HorizontalOverflow = HorizontalWrapMode.Wrap;
            m_lines.Add(line);
            y += 190f;
        }

        // The labels were created empty and no language has been loaded since the handler was
        // attached, so the first texts must be filled in here.
        Refresh();
    }

    public override void ReportState(JsonObject state)
    {
        // Null before Build has run.
        state["language"] = m_localization?.currentLanguage.ToLanguageCode();
        var texts = new JsonObject();
        for (int i = 0; i < m_lines.Count; i++)
        {
            texts[s_samples[i].Key] = m_lines[i].Value;
        }

        state["texts"] = texts;
    }

    // The texts' table of the configuration file; an unreadable file gives an empty table, so every key shows itself.
    private static IDictionary<string, object?> ReadTexts(string path)
    {
        try
        {
            // A missing section or one of another shape falls through to the empty table without a
            // warning; only a failed read or parse is logged.
            if (Json.ToObject(File.ReadAllText(path)) is IDictionary<string, object?> config
                && config.TryGetValue("localizationManager", out object? section) && section is IDictionary<string, object?> manager
                && manager.TryGetValue("localizations", out object? table) && table is IDictionary<string, object?> texts)
            {
                return texts;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Korvel.Framework.Debug.LogWarning(path + ": " + exception.Message);
        }

        return new Dictionary<string, object?>();
    }

    private void Refresh()
    {
        // Covers an event raised before Build has made the language label.
        if (m_localization is null || m_languageText is null)
        {
            return;
        }

        m_languageText.Value = "Language: " + m_localization.currentLanguage + " (" + m_localization.currentLanguage.ToLanguageCode() + ")";
        for (int i = 0; i < m_lines.Count; i++)
        {
            m_lines[i].Value = m_localization.Localize(s_samples[i].Key, s_samples[i].Arguments);
        }
    }
}
