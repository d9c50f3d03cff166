/*
 * Checks the mapping between device languages and text codes in both directions: the supported
 * languages make the round trip, and everything else comes out as unknown without an exception,
 * null included.
 */
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Localization;

public sealed class LanguageExtensionsTests
{
    [Theory]
    [InlineData(DeviceLanguage.English, "en")]
    [InlineData(DeviceLanguage.French, "fr")]
    [InlineData(DeviceLanguage.Italian, "it")]
    [InlineData(DeviceLanguage.German, "de")]
    [InlineData(DeviceLanguage.Spanish, "es")]
    [InlineData(DeviceLanguage.Japanese, "ja")]
    [InlineData(DeviceLanguage.Korean, "ko")]
    [InlineData(DeviceLanguage.Russian, "ru")]
    [InlineData(DeviceLanguage.Portuguese, "pt")]
    [InlineData(DeviceLanguage.ChineseSimplified, "zh-Hans")]
    [InlineData(DeviceLanguage.ChineseTraditional, "zh-Hant")]
    public void SupportedLanguagesMapToTheirCodesAndBack(DeviceLanguage language, string code)
    {
        Assert.Equal(code, language.ToLanguageCode());
        Assert.Equal(language, LanguageExtensions.ToLanguage(code));
        // Ties the mapping to the manager's list, so a language listed here has to be both mapped
        // and supported.
        Assert.Contains(language, LocalizationManager.s_supportedLanguages);
    }

    /// <summary>
    /// Plain Chinese names no script and so has no code of its own, although both of its written
    /// forms do.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.Chinese)]
    [InlineData(DeviceLanguage.Dutch)]
    [InlineData(DeviceLanguage.Unknown)]
    public void OtherLanguagesHaveTheUnknownCode(DeviceLanguage language)
    {
        Assert.Equal("Unknown", language.ToLanguageCode());
    }

    /// <summary>
    /// Codes match exactly, case included: "EN" and "zh-hans" fail although "en" and "zh-Hans" are
    /// known, and "zh" is not completed to either script.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("EN")]
    [InlineData("zh-hans")]
    [InlineData("zh")]
    [InlineData("Unknown")]
    public void OtherCodesReadAsUnknown(string? code)
    {
        Assert.Equal(DeviceLanguage.Unknown, LanguageExtensions.ToLanguage(code));
    }
}
