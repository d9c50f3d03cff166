using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The table of texts per key and language, and the current language. Texts hold the placeholders
/// "{0}", "{1}", ... that <see cref="Localize(string, object?[])"/> fills in argument order with each
/// argument's plain text; callers that want digit groups pass the number formatted (<see cref="NumberFormatter"/>).
/// </summary>
/// <remarks>
/// A language without texts of its own reads the English ones (plain Chinese reads Simplified Chinese);
/// a key without a text in the current language shows itself.
/// </remarks>
public sealed class LocalizationManager
{
    public const string c_fallbackCode = "en";

    public static readonly IReadOnlyList<DeviceLanguage> s_supportedLanguages = new[]
    {
        DeviceLanguage.English,
        DeviceLanguage.French,
        DeviceLanguage.Italian,
        DeviceLanguage.German,
        DeviceLanguage.Spanish,
        DeviceLanguage.Japanese,
        DeviceLanguage.Korean,
        DeviceLanguage.Russian,
        DeviceLanguage.Portuguese,
        DeviceLanguage.ChineseSimplified,
        DeviceLanguage.ChineseTraditional,
    };

    private static readonly string[] s_placeholders = { "{0}", "{1}", "{2}", "{3}", "{4}", "{5}", "{6}", "{7}" };

    private readonly IDictionary<string, object?> m_localizations;
    private DeviceLanguage m_currentLanguage = DeviceLanguage.English;

    /// <summary>Raised with the new language when <see cref="LoadLanguage"/> changes it.</summary>
    public event Action<DeviceLanguage>? OnLanguageLoadedEvent;

    /// <summary>Keeps the table itself (never copied) and becomes the manager of every <see cref="LocalizedTextComponent"/>.</summary>
    public LocalizationManager(IDictionary<string, object?> localizations)
    {
        m_localizations = localizations ?? throw new ArgumentNullException(nameof(localizations));
        LocalizedTextComponent.s_localizationManager = this;
    }

    public DeviceLanguage currentLanguage => m_currentLanguage;

    public void LoadLanguage(DeviceLanguage language)
    {
        if (language == m_currentLanguage)
        {
            return;
        }

        m_currentLanguage = language;
        OnLanguageLoadedEvent?.Invoke(language);
    }

    /// <summary>The key's text in the current language with every "{i}" replaced by argument i; the key itself when it has no text.</summary>
    public string Localize(string key, params object?[] arguments) => Localize(key, (IReadOnlyList<object?>)arguments);

    /// <summary>As <see cref="Localize(string, object?[])"/>, with the arguments in a list.</summary>
    public string Localize(string key, IReadOnlyList<object?>? arguments)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_localizations.TryGetValue(key, out object? value) || value is not IDictionary<string, object?> record)
        {
            return key;
        }

        // A key without a text in this language shows the key: a gap in the table is seen, not papered over.
        string? text = ReadText(record, LookupCode(record, m_currentLanguage));
        if (text is null)
        {
            return key;
        }

        arguments ??= Array.Empty<object?>();

        // Each replacement works on the result of the one before, so an argument may bring in a later placeholder.
        for (int i = 0; i < arguments.Count; i++)
        {
            string placeholder = i < s_placeholders.Length
                ? s_placeholders[i]
                : string.Format(CultureInfo.InvariantCulture, "{{{0}}}", i);
            // The plain text form, the same on every machine: a caller that wants digit groups formats the number first.
            text = text.Replace(placeholder, string.Format(CultureInfo.InvariantCulture, "{0}", arguments[i]), StringComparison.Ordinal);
        }

        return text;
    }

    private static string LookupCode(IDictionary<string, object?> record, DeviceLanguage language)
    {
        string code = language.ToLanguageCode();
        if (code != LanguageExtensions.c_unknownCode || record.ContainsKey(code))
        {
            return code;
        }

        return language == DeviceLanguage.Chinese ? DeviceLanguage.ChineseSimplified.ToLanguageCode() : c_fallbackCode;
    }

    private static string? ReadText(IDictionary<string, object?> record, string code) =>
        record.TryGetValue(code, out object? text) && text is not null
            ? Convert.ToString(text, CultureInfo.InvariantCulture)
            : null;
}
