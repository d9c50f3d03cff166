/*
 * Converts between the engine's device languages and the codes that key each record of texts,
 * through two hand-written switches that must change together. LocalizationManager uses the code
 * to pick a text from a key's record.
 */
using Engine;

namespace Korvel.Framework;

/// <summary>Language codes of the texts table, one per supported language; "Unknown" for every other language.</summary>
public static class LanguageExtensions
{
    /// <summary>
    /// Also works as a record key: LocalizationManager's LookupCode falls back to another language
    /// only when the record has no entry under this code.
    /// </summary>
    public const string c_unknownCode = "Unknown";

    /// <summary>
    /// Plain Chinese has no arm, so it gives "Unknown", which LookupCode then turns into "zh-Hans";
    /// converting that "Unknown" back yields DeviceLanguage.Unknown, not Chinese.
    /// </summary>
    public static string ToLanguageCode(this DeviceLanguage language) => language switch
    {
        DeviceLanguage.English => "en",
        DeviceLanguage.French => "fr",
        DeviceLanguage.Italian => "it",
        DeviceLanguage.German => "de",
        DeviceLanguage.Spanish => "es",
        DeviceLanguage.Japanese => "ja",
        DeviceLanguage.Korean => "ko",
        DeviceLanguage.Russian => "ru",
        DeviceLanguage.Portuguese => "pt",
        DeviceLanguage.ChineseSimplified => "zh-Hans",
        DeviceLanguage.ChineseTraditional => "zh-Hant",
        _ => c_unknownCode,
    };

    /// <summary>The exact, case-sensitive inverse of <see cref="ToLanguageCode"/>; any other text gives Unknown.</summary>
    public static DeviceLanguage ToLanguage(string? languageCode) => languageCode switch
    {
        "en" => DeviceLanguage.English,
        "fr" => DeviceLanguage.French,
        "it" => DeviceLanguage.Italian,
        "de" => DeviceLanguage.German,
        "es" => DeviceLanguage.Spanish,
        "ja" => DeviceLanguage.Japanese,
        "ko" => DeviceLanguage.Korean,
        "ru" => DeviceLanguage.Russian,
        "pt" => DeviceLanguage.Portuguese,
        "zh-Hans" => DeviceLanguage.ChineseSimplified,
        "zh-Hant" => DeviceLanguage.ChineseTraditional,
        _ => DeviceLanguage.Unknown,
    };
}
