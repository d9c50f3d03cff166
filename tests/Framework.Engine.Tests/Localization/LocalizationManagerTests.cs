/*
 * Tests how LocalizationManager picks a text for a key and fills in its placeholders. Table builds
 * a small set of records from language code to text, and Cases pairs a language, key and arguments
 * with the expected string. The remaining tests cover list arguments, the language event and the
 * sharing of the caller's table. Tests that load no language rely on a new manager starting in
 * English.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Localization;

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// Takes code and text in turn, so the count must be even: a code left without its text would
    /// run past the end of the array. A repeated code keeps its last text.
    /// </summary>
    private static Dictionary<string, object?> Record(params string[] codesAndTexts)
    {
        var record = new Dictionary<string, object?>();
        for (int i = 0; i < codesAndTexts.Length; i += 2)
        {
            record[codesAndTexts[i]] = codesAndTexts[i + 1];
        }

        return record;
    }

    /// <summary>
    /// Every call builds a new table, so a test that adds an entry does not affect the others.
    /// Values are plain objects, which allows an entry that is no record.
    /// </summary>
    private static Dictionary<string, object?> Table() => new()
    {
        ["SCORE"] = Record("en", "{0} and {0} of {1}", "fr", "{0} et {0} sur {1}"),
        ["CHAIN"] = Record("en", "<{0}>"),
        ["FORMATS"] = Record("en", "{0:N0} {{0}} {1}"),
        ["ONLY_EN"] = Record("en", "English only"),
        ["ONLY_FR"] = Record("fr", "Français seulement"),
        ["WITH_UNKNOWN"] = Record("en", "English", "Unknown", "Other"),
        ["CHINESE"] = Record("en", "English", "zh-Hans", "简体"),
        ["NOT_A_RECORD"] = "text",
    };

    /// <summary>
    /// Arguments are filled in one after another by index: "&lt;{0}&gt;" with "{1}" and "x" first
    /// becomes "&lt;{1}&gt;" and then "&lt;x&gt;". Placeholders without an argument stay as
    /// written, while a null argument leaves an empty text. Grouped digits appear only where the
    /// caller passes an already formatted string, as the French row with non-breaking spaces does.
    /// </summary>
    public static TheoryData<DeviceLanguage, string, object?[], string> Cases => new()
    {
        { DeviceLanguage.English, "SCORE", new object?[] { 5, 2 }, "5 and 5 of 2" },
        { DeviceLanguage.French, "SCORE", new object?[] { 5, 2 }, "5 et 5 sur 2" },
        // an earlier argument's text brings in a placeholder that a later argument fills
        { DeviceLanguage.English, "CHAIN", new object?[] { "{1}", "x" }, "<x>" },
        { DeviceLanguage.English, "SCORE", new object?[] { 5 }, "5 and 5 of {1}" },
        { DeviceLanguage.English, "SCORE", new object?[0], "{0} and {0} of {1}" },
        { DeviceLanguage.English, "SCORE", new object?[] { null, 2 }, " and  of 2" },
        // every argument reads the same on every machine: plain digits, no groups; a caller that wants them formats first
        { DeviceLanguage.English, "SCORE", new object?[] { 1.5, 1000000L }, "1.5 and 1.5 of 1000000" },
        { DeviceLanguage.French, "SCORE", new object?[] { 2.5, -1234567 }, "2.5 et 2.5 sur -1234567" },
        { DeviceLanguage.French, "SCORE", new object?[] { 2.5, NumberFormatter.Format(-1234567, DeviceLanguage.French) }, "2.5 et 2.5 sur -1\u00A0234\u00A0567" },
        // only exact placeholders: a format specifier is left, doubled braces are no escape
        { DeviceLanguage.English, "FORMATS", new object?[] { 5 }, "{0:N0} {5} {1}" },
        { DeviceLanguage.English, "MISSING", new object?[] { 5 }, "MISSING" },
        { DeviceLanguage.English, "NOT_A_RECORD", new object?[0], "NOT_A_RECORD" },
        // a key without a text in the current language shows itself, even where English has one
        { DeviceLanguage.French, "ONLY_EN", new object?[0], "ONLY_EN" },
        { DeviceLanguage.Japanese, "ONLY_FR", new object?[0], "ONLY_FR" },
        // a language outside the supported ones reads "Unknown" texts, else English
        { DeviceLanguage.Dutch, "SCORE", new object?[] { 5, 2 }, "5 and 5 of 2" },
        { DeviceLanguage.Dutch, "WITH_UNKNOWN", new object?[0], "Other" },
        { DeviceLanguage.Unknown, "WITH_UNKNOWN", new object?[0], "Other" },
        { DeviceLanguage.Chinese, "CHINESE", new object?[0], "简体" },
        { DeviceLanguage.ChineseSimplified, "ONLY_EN", new object?[0], "ONLY_EN" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LocalizeFillsPlaceholdersAndFallsBack(DeviceLanguage language, string key, object?[] arguments, string expected)
    {
        var manager = new LocalizationManager(Table());
        manager.LoadLanguage(language);

        // The array is passed as the argument list itself, so each element fills the placeholder
        // with its index.
        Assert.Equal(expected, manager.Localize(key, arguments));
    }

    [Fact]
    public void ArgumentsGivenAsAListAreEachAnArgument()
    {
        var manager = new LocalizationManager(Table());

        // If the list were taken as a single argument, its own text would fill {0} and {1} would
        // be left over.
        Assert.Equal("5 and 5 of 2", manager.Localize("SCORE", new List<object?> { 5, 2 }));
    }

    [Fact]
    public void LoadingALanguageRaisesTheEventOnlyWhenTheLanguageChanges()
    {
        var manager = new LocalizationManager(Table());
        var raised = new List<DeviceLanguage>();
        manager.OnLanguageLoadedEvent += raised.Add;

        // English is already the current language of a new manager, so this load raises nothing,
        // and neither does the second German one.
        manager.LoadLanguage(DeviceLanguage.English);
        manager.LoadLanguage(DeviceLanguage.German);
        manager.LoadLanguage(DeviceLanguage.German);
        manager.LoadLanguage(DeviceLanguage.Dutch);

        Assert.Equal(new[] { DeviceLanguage.German, DeviceLanguage.Dutch }, raised);
        // An unsupported language is kept as given: Dutch raises the event and stays current, not
        // replaced by Unknown or by the English it reads its texts from.
        Assert.Equal(DeviceLanguage.Dutch, manager.currentLanguage);
    }

    [Fact]
    public void TheTableIsUsedAsGivenSoLaterEntriesAreSeen()
    {
        Dictionary<string, object?> table = Table();
        var manager = new LocalizationManager(table);
        // The entry is added after construction, so it is found only if the manager looks in the
        // caller's dictionary and not in a copy.
        table["LATE"] = Record("en", "late");

        Assert.Equal("late", manager.Localize("LATE"));
    }
}
