using System;
using System.Collections.Generic;

namespace Engine.Desktop;

/// <summary>Reads the device language from POSIX locale names ("ja_JP.UTF-8") and language tags ("zh-Hant").</summary>
public static class LocaleLanguage
{
    private static readonly Dictionary<string, DeviceLanguage> s_byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = DeviceLanguage.English,
        ["fr"] = DeviceLanguage.French,
        ["it"] = DeviceLanguage.Italian,
        ["de"] = DeviceLanguage.German,
        ["es"] = DeviceLanguage.Spanish,
        ["ja"] = DeviceLanguage.Japanese,
        ["ko"] = DeviceLanguage.Korean,
        ["ru"] = DeviceLanguage.Russian,
        ["pt"] = DeviceLanguage.Portuguese,
        ["nl"] = DeviceLanguage.Dutch,
        ["pl"] = DeviceLanguage.Polish,
        ["sv"] = DeviceLanguage.Swedish,
        ["tr"] = DeviceLanguage.Turkish,
        ["el"] = DeviceLanguage.Greek,
        ["cs"] = DeviceLanguage.Czech,
        ["da"] = DeviceLanguage.Danish,
        ["fi"] = DeviceLanguage.Finnish,
        ["no"] = DeviceLanguage.Norwegian,
        ["nb"] = DeviceLanguage.Norwegian,
        ["nn"] = DeviceLanguage.Norwegian,
        ["hu"] = DeviceLanguage.Hungarian,
        ["uk"] = DeviceLanguage.Ukrainian,
        ["ar"] = DeviceLanguage.Arabic,
        ["he"] = DeviceLanguage.Hebrew,
        ["iw"] = DeviceLanguage.Hebrew,
        ["th"] = DeviceLanguage.Thai,
        ["vi"] = DeviceLanguage.Vietnamese,
        ["id"] = DeviceLanguage.Indonesian,
        ["in"] = DeviceLanguage.Indonesian,
    };

    /// <summary>
    /// The language of a locale name or language tag; English for the neutral "C" and "POSIX" locales and
    /// for nothing, <see cref="DeviceLanguage.Unknown"/> for a language the engine does not know.
    /// </summary>
    public static DeviceLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return DeviceLanguage.English;
        }

        ReadOnlySpan<char> name = locale.AsSpan().Trim();
        int cut = name.IndexOfAny('.', '@');
        if (cut >= 0)
        {
            name = name[..cut];
        }

        if (name.Length == 0 || name.Equals("C", StringComparison.OrdinalIgnoreCase) || name.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
        {
            return DeviceLanguage.English;
        }

        int separator = name.IndexOfAny('_', '-');
        string language = (separator >= 0 ? name[..separator] : name).ToString();
        string rest = separator >= 0 ? name[(separator + 1)..].ToString() : string.Empty;
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return IsTraditionalChinese(rest) ? DeviceLanguage.ChineseTraditional : DeviceLanguage.ChineseSimplified;
        }

        return s_byCode.TryGetValue(language, out DeviceLanguage found) ? found : DeviceLanguage.Unknown;
    }

    /// <summary>
    /// The language of the environment's locale, read the way the C library does (LC_ALL, then LC_MESSAGES,
    /// then LANG; empty counts as unset); English when the language is unknown to the engine.
    /// </summary>
    public static DeviceLanguage FromEnvironment(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        string? locale = FindUnusableLocale(getVariable) is null
            ? FirstSet(getVariable, "LC_ALL") ?? FirstSet(getVariable, "LC_MESSAGES") ?? FirstSet(getVariable, "LANG")
            : null;
        DeviceLanguage language = LanguageFromLocale(locale);
        return language == DeviceLanguage.Unknown ? DeviceLanguage.English : language;
    }

    /// <summary>
    /// The locale variable whose value the runtime cannot turn into a culture (it stops the process when it
    /// tries), as "NAME=value"; null when the locale is usable. Read before anything formats text.
    /// </summary>
    /// <remarks>
    /// A usable value is "C", "POSIX" or a language of two or three letters with optional region or script
    /// parts, then an optional ".codeset" and "@modifier" of letters, digits, '-' and '_'.
    /// </remarks>
    public static string? FindUnusableLocale(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        foreach (string name in s_localeVariables)
        {
            string? value = FirstSet(getVariable, name);
            if (value is not null)
            {
                return IsUsableLocale(value) ? null : name + "=" + value;
            }
        }

        return null;
    }

    private static readonly string[] s_localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static bool IsUsableLocale(string value) =>
        System.Text.RegularExpressions.Regex.IsMatch(
            value,
            @"^(C|POSIX|[A-Za-z]{2,3}([_-][A-Za-z0-9]{2,8})*)(\.[A-Za-z0-9_-]{1,32})?(@[A-Za-z0-9_-]{1,32})?$",
            System.Text.RegularExpressions.RegexOptions.CultureInvariant,
            TimeSpan.FromSeconds(1));

    private static string? FirstSet(Func<string, string?> getVariable, string name)
    {
        string? value = getVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    // Traditional script: an explicit "Hant" or a region that writes it (Taiwan, Hong Kong, Macau).
    private static bool IsTraditionalChinese(string subtags)
    {
        foreach (string part in subtags.Split('_', '-'))
        {
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase)
                || part.Equals("TW", StringComparison.OrdinalIgnoreCase)
                || part.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || part.Equals("MO", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return false;
    }
}
