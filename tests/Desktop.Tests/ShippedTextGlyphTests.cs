/*
 * Takes the longest text of a language from the shipped configuration, lays it out with the
 * shipped text font and its fallbacks, and checks the rendered picture glyph by glyph.
 * ShippedFonts reads the configuration once and supplies both the texts and the font files. Each
 * placed glyph must pass three checks in turn: its font has the character, the atlas holds a
 * picture of it, and its cell in the screenshot contains ink. Faults are gathered and reported
 * together at the end.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>The longest shipped text of each language, drawn with the game's fonts, shows a real glyph for every character.</summary>
[Collection(WindowCollection.Name)]
public class ShippedTextGlyphTests
{
    private const int c_fontSize = 48;

    // A full stop, the smallest glyph shipped, leaves about sixty pixels at this size; stray edges of neighbours leave a few.
    private const int c_minimumInk = 20;
    private static readonly Raylib_cs.Color s_black = new(0, 0, 0, 255);
    /// <summary>
    /// Loaded at the first row that runs and shared by the others. Lazy also keeps an exception
    /// from Load, so a broken configuration fails each row with the same error.
    /// </summary>
    private static readonly Lazy<ShippedFonts> s_fonts = new(ShippedFonts.Load);

    [WindowTheory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("it")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("ja")]
    [InlineData("ko")]
    [InlineData("ru")]
    [InlineData("pt")]
    [InlineData("zh-Hans")]
    [InlineData("zh-Hant")]
    public void LongestTextOfTheLanguageHasInkInEveryGlyphCell(string language)
    {
        ShippedFonts fonts = s_fonts.Value;
        (string key, string value) = fonts.LongestText(language);
        using var folder = new TempFolder();
        var renderer = new CanvasRenderer(new Color(0f, 0f, 0f, 1f));
        using DesktopHost host = Scenes.Open(folder, renderer);
        host.ScreenshotDirectory = Path.Combine(AppContext.BaseDirectory, "glyph-shots");
        Font textFont = new("fonts/" + fonts.TextFontFile, File.ReadAllBytes(fonts.Path(fonts.TextFontFile)));
        host.Scene.FontFallbacks.DefaultFont = textFont;
        // Added in the order the configuration lists them.
        foreach (string fallback in fonts.FallbackFiles)
        {
            host.Scene.FontFallbacks.Add(new Font("fonts/" + fallback, File.ReadAllBytes(fonts.Path(fallback))));
        }

        // Leaves a margin of 40 on each side of the 1080 by 1920 canvas: 40 + 1000 + 40 and 40 +
        // 1840 + 40.
        Text text = Scenes.Rect(Scenes.Canvas(host.Scene), key, 40, 40, 1000, 1840).SceneObject.AddComponent<Text>();
        text.FontSize = c_fontSize;
        text.Alignment = TextAnchor.UpperLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Color = Color.White;
        text.Value = value;

        Shot shot = Scenes.Shoot(host, language);

        Assert.False(text.IsOverflowing, $"{key}/{language} does not fit the page; glyphs past its edge cannot be checked");
        // The loop below sees only glyphs that were placed, so a character dropped by the layout
        // has to be caught by this count.
        Assert.Equal(CountDrawn(value), text.Glyphs.Count);
        TrueTypeMetrics lineFont = TrueTypeMetrics.For(textFont);
        // Font units become canvas units by size over units per em: an ascender of 900 in a font
        // of 1000 units gives 900 * 48 / 1000 = 43.2. The descender is normally negative, as it
        // lies below the baseline.
        float ascent = lineFont.Ascender * c_fontSize / (float)lineFont.UnitsPerEm;
        float descent = lineFont.Descender * c_fontSize / (float)lineFont.UnitsPerEm;
        var faults = new List<string>();
        foreach (GlyphPlacement glyph in text.Glyphs)
        {
            string where = $"U+{glyph.Codepoint:X4} '{char.ConvertFromUtf32(glyph.Codepoint)}'";
            // The later checks need a font that has the character, so a glyph failing here goes no
            // further.
            if (glyph.Font is null || !TrueTypeMetrics.For(glyph.Font).HasGlyph(glyph.Codepoint))
            {
                faults.Add($"{where}: placed with {glyph.Font?.Name ?? "no font"}, which lacks it");
                continue;
            }

            // A space rightly leaves no ink and would fail the pixel count.
            if (Rune.IsWhiteSpace(new Rune(glyph.Codepoint)))
            {
                continue;
            }

            // The atlas is asked after the shot, once the text has been drawn. An entry of zero
            // width counts as missing.
            if (!renderer.AtlasFor(glyph.Font, host.Scene).TryGetGlyph(glyph.Codepoint, out AtlasGlyph atlasGlyph) || atlasGlyph.Source.Width <= 0f)
            {
                faults.Add($"{where}: no picture in the atlas of {glyph.Font.Name}");
                continue;
            }

            // The cell spans the advance and the line's ascent and descent; a drawn glyph leaves ink in it.
            Vector2 pen = Vector2.Transform(new Vector2(glyph.X, glyph.Y), text.Transform.LocalToWorld);
            // The pen is on the baseline and y points up, so adding the negative descent gives the
            // bottom edge. With the pen at 500, ascent 43 and descent -10, the cell runs from 490
            // to 543, a height of 53.
            var cell = new Rect(pen.X, pen.Y + descent, glyph.Advance, ascent - descent);
            // The background is cleared to this same black and the text is white, so a differing
            // pixel is ink.
            int ink = shot.CountDiffering(cell, s_black);
            if (ink < c_minimumInk)
            {
                faults.Add($"{where} at ({pen.X:0}, {pen.Y:0}): {ink} ink pixels in its cell");
            }
        }

        Assert.True(faults.Count == 0, $"{key}/{language}, shot {host.ScreenshotPath(language)}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Counts code points, not UTF-16 units, so a character stored as a surrogate pair counts once,
    /// as it does among the placed glyphs. Line breaks are left out: "a\nb" gives 2.
    /// </summary>
    private static int CountDrawn(string value)
    {
        int count = 0;
        foreach (Rune rune in value.EnumerateRunes())
        {
            if (rune.Value != '\n' && rune.Value != '\r')
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The shipped localization table and the font files the game's configuration names.</summary>
    private sealed class ShippedFonts
    {
        private const string c_packFolder = "Assets/Application/Fonts/";
        private readonly string m_fontsFolder;
        private readonly Dictionary<string, (string Key, string Text)> m_longest = new();

        private ShippedFonts(string dataFolder)
        {
            m_fontsFolder = System.IO.Path.Combine(dataFolder, "fonts");
            string configPath = System.IO.Path.Combine(dataFolder, "Application", "Data", "Config", "ConfigData.json");
            using JsonDocument config = JsonDocument.Parse(File.ReadAllText(configPath));
            JsonElement fontManager = config.RootElement.GetProperty("fontManager");
            JsonElement mapping = fontManager.GetProperty("fontPathMapping");
            // The configuration names a font, and the mapping turns that name into an asset path,
            // from which FileOf takes the file name.
            TextFontFile = FileOf(mapping, fontManager.GetProperty("font").GetString()!, configPath);
            foreach (JsonElement name in fontManager.GetProperty("fallbackFonts").EnumerateArray())
            {
                FallbackFiles.Add(FileOf(mapping, name.GetString()!, configPath));
            }

            JsonElement table = config.RootElement.GetProperty("localizationManager").GetProperty("localizations");
            // The table is nested by text key and then by language, so the outer name is the key
            // and the inner name the language.
            foreach (JsonProperty entry in table.EnumerateObject())
            {
                foreach (JsonProperty text in entry.Value.EnumerateObject())
                {
                    string value = text.Value.GetString()!;
                    // The first text of a language is always taken; later ones must be strictly
                    // longer. Of lengths 5, 9 and 9 the second is kept.
                    if (!m_longest.TryGetValue(text.Name, out (string Key, string Text) best) || CountDrawn(value) > CountDrawn(best.Text))
                    {
                        m_longest[text.Name] = (entry.Name, value);
                    }
                }
            }
        }

        public string TextFontFile { get; }

        public List<string> FallbackFiles { get; } = new();

        public static ShippedFonts Load() => new(PackBuilder.PackBuild.FindDataDirectory());

        public string Path(string file) => System.IO.Path.Combine(m_fontsFolder, file);

        /// <summary>
        /// A language absent from the table fails the test by name instead of passing with nothing
        /// to draw.
        /// </summary>
        public (string Key, string Text) LongestText(string language)
        {
            Assert.True(m_longest.TryGetValue(language, out (string Key, string Text) longest), $"no text in '{language}'");
            return longest;
        }

        /// <summary>
        /// Cuts the pack folder off the asset path, so "Assets/Application/Fonts/A.ttf" becomes
        /// "A.ttf". A name missing from the mapping throws in GetProperty, and a path outside the
        /// folder fails the assertion.
        /// </summary>
        private static string FileOf(JsonElement mapping, string name, string configPath)
        {
            string assetPath = mapping.GetProperty(name).GetString()!;
            Assert.True(assetPath.StartsWith(c_packFolder, StringComparison.Ordinal), $"{configPath}: font '{name}' maps to '{assetPath}', outside {c_packFolder}");
            return assetPath.Substring(c_packFolder.Length);
        }
    }
}
