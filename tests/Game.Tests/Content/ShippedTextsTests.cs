/*
 * Holds the localization table, the keys that refer to it and the fonts that draw it to one
 * another. The table comes from the shipped ConfigData.json, parsed once and shared by the tests.
 * One group of iterators gathers keys from the game's source, the templates and the store's
 * content, and a test looks each up in the table; another gathers the texts and sample numbers,
 * and a test looks up their characters in the fonts. Most tests collect their faults in a list and
 * assert at the end that it is empty, so one run shows them all.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Content;

/// <summary>Checks the texts and fonts that ship in data/: complete, consistent, and drawable.</summary>
public sealed partial class ShippedTextsTests
{
    /// <summary>
    /// The length counts as well as the codes: a key must have exactly these eleven languages, so a
    /// language added to the table must be added here too.
    /// </summary>
    private static readonly string[] s_codes = { "en", "fr", "it", "de", "es", "ja", "ko", "ru", "pt", "zh-Hans", "zh-Hant" };

    /// <summary>
    /// The file is read on first use, so a test that needs no configuration, such as the font size
    /// one, does not depend on it.
    /// </summary>
    private static readonly Lazy<ConfigData> s_config = new(() =>
        Json.ToSerializableData<ConfigData>(File.ReadAllText(Path.Combine(DataFolder, "Application", "Data", "Config", "ConfigData.json"))));

    private static string DataFolder => PackBuilder.PackBuild.FindDataDirectory();

    private static Dictionary<string, object?> Localizations =>
        (Dictionary<string, object?>)s_config.Value.localizationManagerData!["localizations"]!;

    private static IEnumerable<(string Key, string Code, string Text)> Texts()
    {
        foreach (KeyValuePair<string, object?> entry in Localizations)
        {
            foreach (KeyValuePair<string, object?> text in (Dictionary<string, object?>)entry.Value!)
            {
                yield return (entry.Key, text.Key, (string)text.Value!);
            }
        }
    }

    // Numbers are grouped at run time, so their separators are in no text of the table.
    private static IEnumerable<(string Key, string Code, string Text)> GroupedNumbers()
    {
        foreach (DeviceLanguage language in LocalizationManager.s_supportedLanguages)
        {
            // This number holds all ten digits and a minus sign, so each language's digits, sign
            // and separators reach the font check.
            yield return ("a grouped number", language.ToLanguageCode(), NumberFormatter.Format(-1234567890L, language));
        }
    }

    /// <summary>
    /// Only a bare number in braces counts: {0} matches, while {0:N0} and {name} do not.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// STORE_INFO_URL passes; Store_Info, _STORE and STORE__INFO do not.
    /// </summary>
    [GeneratedRegex("^[A-Z0-9]+(_[A-Z0-9]+)*$")]
    private static partial Regex KeyShape();

    /// <summary>
    /// Sorting lets a translation change the word order: "{1} of {0}" and "{0}: {1}" both give "{0}
    /// {1}". Repeats are kept, so using {0} twice differs from using it once.
    /// </summary>
    private static string PlaceholdersOf(string text)
    {
        var found = new List<string>();
        foreach (Match match in Placeholder().Matches(text))
        {
            found.Add(match.Value);
        }

        found.Sort(StringComparer.Ordinal);
        return string.Join(" ", found);
    }

    [Fact]
    public void EveryKeyHasATextInEachLanguageWithTheSamePlaceholders()
    {
        var faults = new List<string>();
        foreach (KeyValuePair<string, object?> entry in Localizations)
        {
            var record = (Dictionary<string, object?>)entry.Value!;
            if (!KeyShape().IsMatch(entry.Key))
            {
                faults.Add(entry.Key + ": not upper-case words joined by underscores");
            }

            // Together with the loop below, which finds each expected code, the exact count rules
            // out a language that is not in the list.
            if (record.Count != s_codes.Length)
            {
                faults.Add(entry.Key + ": " + record.Count + " languages");
            }

            // English is the reference for placeholders, so each record must have it.
            string english = PlaceholdersOf((string)record["en"]!);
            foreach (string code in s_codes)
            {
                // A text of nothing but white space counts as missing.
                if (!record.TryGetValue(code, out object? text) || text is not string value || value.Trim().Length == 0)
                {
                    faults.Add(entry.Key + "/" + code + ": no text");
                }
                else if (PlaceholdersOf(value) != english)
                {
                    faults.Add(entry.Key + "/" + code + ": placeholders '" + PlaceholdersOf(value) + "', English has '" + english + "'");
                }
            }
        }

        Assert.Empty(faults);
    }

    // An upper-case literal in the game's code (comments aside) is a text's key, unless it names a control ("SFX").
    [GeneratedRegex(@"(?<control>\w+_(?:BUTTON|TOGGLE)\s*=\s*)?""(?<key>[A-Z][A-Z0-9]*(?:_[A-Z0-9]+)*)""")]
    private static partial Regex KeyLiteral();

    private static string RepositoryFolder => Path.GetDirectoryName(DataFolder)!;

    private static IEnumerable<(string Key, string Where)> KeysOfTheCode()
    {
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryFolder, "game"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj can hold generated C# files, whose literals are not the
            // game's own.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            // Only lines that begin with // are dropped; a literal in a comment after code still
            // counts as a key. The lines are joined again because the pattern's white space may
            // span a line break between a control's name and its value.
            string code = string.Join("\n", File.ReadLines(file).Where(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal)));
            foreach (Match match in KeyLiteral().Matches(code))
            {
                // For PLAY_BUTTON = "PLAY" the control group matches and the literal is skipped;
                // the same literal passed to a method is taken as a key.
                if (!match.Groups["control"].Success)
                {
                    yield return (match.Groups["key"].Value, Path.GetRelativePath(RepositoryFolder, file));
                }
            }
        }
    }

    // A text element with a localizing component holds its key as its text.
    private static IEnumerable<(string Key, string Where)> KeysOfTheTemplates()
    {
        foreach (string file in Directory.EnumerateFiles(Path.Combine(DataFolder, "Application"), "*.*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".prefab", StringComparison.Ordinal) || file.EndsWith(".scene", StringComparison.Ordinal))
            {
                foreach (string key in LocalizedTexts(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))))
                {
                    yield return (key, Path.GetRelativePath(DataFolder, file));
                }
            }
        }
    }

    /// <summary>
    /// Walks the whole JSON tree, arrays and objects alike; a plain value or null yields nothing
    /// and ends the recursion.
    /// </summary>
    private static IEnumerable<string> LocalizedTexts(System.Text.Json.Nodes.JsonNode? node)
    {
        if (node is System.Text.Json.Nodes.JsonArray array)
        {
            foreach (System.Text.Json.Nodes.JsonNode? item in array)
            {
                foreach (string key in LocalizedTexts(item))
                {
                    yield return key;
                }
            }
        }
        else if (node is System.Text.Json.Nodes.JsonObject record)
        {
            // The localizing component and the text must sit in the same components list: a Text
            // without that neighbour shows its words as they are, and they are not keys.
            if (record["components"] is System.Text.Json.Nodes.JsonArray components
                && components.Any(c => (string?)c?["type"] == nameof(LocalizedTextComponent)))
            {
                foreach (System.Text.Json.Nodes.JsonNode? component in components)
                {
                    if ((string?)component?["type"] == nameof(Text))
                    {
                        // A Text with no text yields an empty key, which is then reported as
                        // missing instead of being passed over.
                        yield return (string?)component!["text"] ?? string.Empty;
                    }
                }
            }

            // Each property is searched, not just a list of children, so nested objects are found
            // whatever property holds them.
            foreach ((string _, System.Text.Json.Nodes.JsonNode? value) in record)
            {
                foreach (string key in LocalizedTexts(value))
                {
                    yield return key;
                }
            }
        }
    }

    // Sections and products are named by keys; symbols and currencies have keys made from their ids.
    private static IEnumerable<(string Key, string Where)> KeysOfTheContent()
    {
        string store = Path.Combine(DataFolder, "Application", "Store");
        var catalogue = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(store, "StoreCatalogue.json")))!;
        foreach (System.Text.Json.Nodes.JsonNode? section in catalogue["m_storeConfig"]!["sectionConfigs"]!.AsArray())
        {
            yield return ((string)section!["name"]!, "StoreCatalogue.json");
            foreach (System.Text.Json.Nodes.JsonNode? product in section["productConfigs"]!.AsArray())
            {
                yield return ((string)product!["name"]!, "StoreCatalogue.json");
            }
        }

        var items = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(store, "InventoryItems.json")))!;
        foreach (System.Text.Json.Nodes.JsonNode? item in items["m_inventoryItems"]!.AsArray())
        {
            // Ids are upper-cased to fit the table's keys: an id "coin" needs both COIN and the
            // currency prefix followed by COIN.
            string id = ((string)item!["id"]!).ToUpperInvariant();
            yield return (id, "InventoryItems.json: the currency's name");
            yield return (ItemTexts.CURRENCY_KEY_PREFIX + id, "InventoryItems.json: an amount of the currency");
        }

        foreach (SymbolData symbol in s_config.Value.symbols!)
        {
            yield return (ItemTexts.SYMBOL_NAME_KEY_PREFIX + symbol.id!.ToUpperInvariant(), "ConfigData.json: the symbol's name");
        }
    }

    [Fact]
    public void EveryKeyTheCodeTheTemplatesAndTheContentUseHasTexts()
    {
        var faults = new List<string>();
        // A key used in several places is reported once for each, so the list shows where to look.
        foreach ((string key, string where) in KeysOfTheCode().Concat(KeysOfTheTemplates()).Concat(KeysOfTheContent()))
        {
            if (!Localizations.ContainsKey(key))
            {
                faults.Add(where + ": " + key);
            }
        }

        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("TERMS_OF_SERVICE")]
    [InlineData("PRIVACY_POLICY")]
    [InlineData("STORE_INFO_URL")]
    public void AddressesAreTheSameLocalPageInEveryLanguage(string key)
    {
        var localization = new LocalizationManager(Localizations);
        string english = localization.Localize(key);
        // The codes include "en", so the first text read must equal the English one whatever
        // language a new manager starts in.
        foreach (string code in s_codes)
        {
            localization.LoadLanguage(LanguageExtensions.ToLanguage(code));
            Assert.Equal(english, localization.Localize(key));
        }

        // The text itself is used as a path below data/, so a web address fails here.
        Assert.True(File.Exists(Path.Combine(DataFolder, english)), english);
    }

    [Fact]
    public void EveryCharacterOfEveryTextAndGroupedNumberIsInTheTextAndDisplayFontsOrTheirFallbacks()
    {
        var fonts = new FontConfig();
        fonts.Deserialize(s_config.Value.fontManagerData);
        // Turns a font's name into its pack path and then into the source file:
        // Assets/Application/Fonts/A.ttf is read from data/fonts/A.ttf. The prefix is asserted
        // first because Substring cuts by length alone.
        TrueTypeMetrics Load(string name)
        {
            string assetPath = fonts.fontPathMapping[name];
            const string packFolder = "Assets/Application/Fonts/";
            Assert.StartsWith(packFolder, assetPath, StringComparison.Ordinal);
            string file = Path.Combine(DataFolder, "fonts", assetPath.Substring(packFolder.Length));
            return TrueTypeMetrics.Read(File.ReadAllBytes(file), file);
        }

        var fallbacks = new List<TrueTypeMetrics>();
        foreach (string name in fonts.fallbackFonts)
        {
            fallbacks.Add(Load(name));
        }

        var faults = new List<string>();
        // Each primary font is checked by itself with the shared fallbacks, so a character found
        // only in the other primary is still a fault.
        foreach (string primary in new[] { fonts.font, "GameDisplay" })
        {
            TrueTypeMetrics font = Load(primary);
            foreach ((string key, string code, string text) in System.Linq.Enumerable.Concat(Texts(), GroupedNumbers()))
            {
                // Runes rather than chars, so that a character stored as a surrogate pair is
                // looked up as one code point.
                foreach (Rune rune in text.EnumerateRunes())
                {
                    if (rune.Value == '\n' || font.HasGlyph(rune.Value) || fallbacks.Exists(f => f.HasGlyph(rune.Value)))
                    {
                        continue;
                    }

                    faults.Add($"{primary}: U+{rune.Value:X4} '{rune}' of {key}/{code}");
                }
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void TheFontsStaySmall()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(DataFolder, "fonts"), "*.ttf"))
        {
            Assert.True(new FileInfo(file).Length < 1_000_000, file);
        }
    }
}
