/*
 * Checks how Text and TextLayout turn a string, a rectangle and a font into lines and placed
 * glyphs, and how TrueTypeMetrics reads font bytes. Most tests create a HeadlessHost before
 * MakeText, because the canvas builder works on the active scene, then set properties and read
 * text.Layout, which reflects the changes without a frame step. Tests without a font rely on fixed
 * advances, so their expected numbers can be worked out by hand; the others load fixture fonts or
 * assemble a minimal font in memory.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    private static Text MakeText(string value, float w, float h, int size = 10)
    {
        Text text = Ui.Rect(Ui.Canvas("Screen"), "Label", 0, 0, w, h).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        return text;
    }

    /// <summary>
    /// Rebuilds each line from its glyph range, so the tests compare what was laid out and not the
    /// source string. Trailing blanks are trimmed, so a space left at a wrap point does not affect
    /// the comparison.
    /// </summary>
    private static string[] LineStrings(TextLayout layout)
    {
        var lines = new List<string>();
        foreach (TextLine line in layout.Lines)
        {
            var builder = new StringBuilder();
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                // A codepoint above U+FFFF needs two chars, which a plain cast to char would lose.
                builder.Append(char.ConvertFromUtf32(layout.Glyphs[g].Codepoint));
            }

            lines.Add(builder.ToString().TrimEnd());
        }

        return lines.ToArray();
    }

    // With no font, advances are half the size (CJK the full size): 5 and 10 units at size 10.
    [Theory]
    [InlineData("ab cd ef", 22f, new[] { "ab", "cd", "ef" })]
    [InlineData("ab cd ef", 25f, new[] { "ab cd", "ef" })]
    [InlineData("abcdefgh", 22f, new[] { "abcd", "efgh" })] // a word wider than the line breaks between letters
    [InlineData("ab\ncd", 500f, new[] { "ab", "cd" })]
    [InlineData("日本語テキスト", 30f, new[] { "日本語", "テキス", "ト" })]
    [InlineData("コインを獲得。", 60f, new[] { "コインを獲", "得。" })] // a closing mark never starts a line
    [InlineData("Win 大当たり", 35f, new[] { "Win 大", "当たり" })]
    [InlineData("스핀을 누르세요", 65f, new[] { "스핀을", "누르세요" })] // Korean breaks at spaces, not inside words
    public void WrapsAtSpacesAndBetweenCjkCharacters(string value, float width, string[] expected)
    {
        // At size 10 "ab cd" is 25 wide: it fits 25 but not 22. In the closing mark case six
        // characters fill the 60 units, yet the mark would then open the next line, so the
        // character before it moves down too. In the Korean case three more syllables would fit
        // (35 + 30 = 65), but the word of four needs 75 and moves as a whole.
        var host = new HeadlessHost();
        Text text = MakeText(value, width, 500f);

        Assert.Equal(expected, LineStrings(text.Layout));
    }

    [Fact]
    public void CharactersSetInPlaceAreLaidOutAfterEachChangeAndReadBackAsText()
    {
        var host = new HeadlessHost();
        Text text = MakeText("label", 22f, 500f);

        // The buffer is the element's own and changes in place: each change must still reach the layout.
        text.SetChars("ab cd");
        Assert.Equal(new[] { "ab", "cd" }, LineStrings(text.Layout));
        text.SetChars("ef gh");
        Assert.Equal(new[] { "ef", "gh" }, LineStrings(text.Layout));
        Assert.Equal("ef gh", text.Value);
        Assert.Equal("ef gh", text.Chars.ToString());

        // Switches from the in-place buffer to Value and back. The last SetChars repeats the
        // current letters, so the text has to stay right even when only the way of setting it
        // differs.
        text.Value = "kl";
        Assert.Equal(new[] { "kl" }, LineStrings(text.Layout));
        text.SetChars("kl");
        Assert.Equal("kl", text.Value);
        Assert.Equal(new[] { "kl" }, LineStrings(text.Layout));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 42f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, -3f)]
    [InlineData(TextAnchor.LowerRight, 30f, -48f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor alignment, float firstX, float baseline)
    {
        // "abcd" at size 10 is 20 wide; ascent 8, descent 2; the rectangle is 100 square about its centre.
        var host = new HeadlessHost();
        Text text = MakeText("abcd", 100f, 100f);
        text.Alignment = alignment;

        // Positions are relative to the rectangle's centre, with y pointing up. Upper left gives x
        // -50 and baseline 50 - 8 = 42; the centred block is 20 by 10, so x is -10 and the
        // baseline 5 - 8 = -3; lower right gives 50 - 20 = 30 and -50 + 2 = -48.
        GlyphPlacement first = text.Glyphs[0];

        Assert.Equal(firstX, first.X, 3);
        Assert.Equal(baseline, first.Y, 3);
    }

    [Theory]
    [InlineData("abcdefghij", 100f, 20f, 20)]
    [InlineData("abcdefghij", 100f, 45f, 22)] // two lines of nine and one letter
    [InlineData("abcde abcde", 100f, 40f, 20)]
    [InlineData("abcdefghij", 10f, 5f, 6)] // nothing fits: the smallest size
    public void BestFitPicksTheLargestSizeThatFits(string value, float w, float h, int expected)
    {
        // A line is as tall as the font size here. Ten letters at size 20 fill 100 units; at 21
        // they need 105, wrap, and two lines of 21 exceed a height of 20. With a height of 45,
        // size 22 gives two lines of 44, while 23 would need 46.
        var host = new HeadlessHost();
        Text text = MakeText(value, w, h);
        text.BestFit = true;
        text.MinSize = 6;
        text.MaxSize = 40;

        Assert.Equal(expected, text.Layout.FontSize);
        // The row expecting size 6 is the one where even MinSize is too tall (6 against 5), so it
        // alone must report overflow.
        Assert.Equal(expected != 6, !text.IsOverflowing);
    }

    // Ranges that cover Unicode again and again would keep the reader busy for minutes; one pass is read.
    [Theory]
    [InlineData(1, true)]
    [InlineData(1000, false)]
    public void ACharacterMapLargerThanUnicodeIsRefused(int groups, bool readable)
    {
        // One group covers each codepoint once and is accepted; a thousand copies of it must be
        // rejected with an error that names the font.
        byte[] font = FontWithFullRangeGroups(groups);

        if (readable)
        {
            // Glyph ids are 16-bit: codepoints 0 to 65534 get glyphs 1 to 65535, the rest none.
            Assert.Equal(0xFFFF, TrueTypeMetrics.Read(font, "full.ttf").CodepointCount);
        }
        else
        {
            FormatException error = Assert.Throws<FormatException>(() => TrueTypeMetrics.Read(font, "full.ttf"));
            Assert.Equal("Font 'full.ttf' has a character map whose ranges cover more than all of Unicode.", error.Message);
        }
    }

    /// <summary>The four tables the reader needs; the map (format 12) has groups from 0 to U+10FFFF.</summary>
    private static byte[] FontWithFullRangeGroups(int groups)
    {
        // Bytes 18 and 19 hold the units per em, 0x03E8 = 1000.
        var head = new byte[54];
        head[18] = 0x03;
        head[19] = 0xE8;
        var hhea = new byte[36];
        // The last two bytes of hhea count the advance entries in hmtx. One entry is enough, as
        // later glyphs reuse the last advance, here 0x01F4 = 500.
        hhea[35] = 1;
        byte[] hmtx = [0x01, 0xF4, 0, 0];
        // The map header lists one subtable, for platform 3 and encoding 10, starting at byte 12,
        // right after this header.
        var cmap = new List<byte> { 0, 0, 0, 1, 0, 3, 0, 10, 0, 0, 0, 12 };
        // The format number and a reserved field are 16 bits each, so 12 << 16 writes both in one
        // value. The length counts the 16-byte subtable header plus 12 bytes per group.
        cmap.AddRange(BigEndian(12 << 16, 16 + (12 * groups), 0, groups));
        for (int i = 0; i < groups; i++)
        {
            // A group holds its first codepoint, its last codepoint and the glyph of the first;
            // starting at glyph 1 maps codepoint c to glyph c + 1.
            cmap.AddRange(BigEndian(0, 0x10FFFF, 1));
        }

        var tables = new List<(string Tag, byte[] Data)> { ("cmap", cmap.ToArray()), ("head", head), ("hhea", hhea), ("hmtx", hmtx) };
        var file = new List<byte>(BigEndian(0x00010000, tables.Count << 16, 0));
        // Data starts after the 12-byte header and one 16-byte record per table: 12 + 16 * 4 = 76.
        int offset = 12 + (16 * tables.Count);
        var body = new List<byte>();
        foreach ((string tag, byte[] data) in tables)
        {
            file.AddRange(Encoding.ASCII.GetBytes(tag));
            // The record holds a zero checksum, the data's offset and its unpadded length. With
            // one group cmap takes 40 bytes, so head starts at 76 + 40 = 116.
            file.AddRange(BigEndian(0, offset + body.Count, data.Length));
            body.AddRange(data);
            // Pads each table to a multiple of four so that the next one starts aligned: the 54
            // bytes of head become 56.
            while (body.Count % 4 != 0)
            {
                body.Add(0);
            }
        }

        file.AddRange(body);
        return file.ToArray();
    }

    /// <summary>
    /// Emits each value as four bytes, highest first, as font files store numbers. Two 16-bit
    /// fields can share one int when the first is shifted left by 16.
    /// </summary>
    private static IEnumerable<byte> BigEndian(params int[] values)
    {
        foreach (int value in values)
        {
            yield return (byte)(value >> 24);
            yield return (byte)(value >> 16);
            yield return (byte)(value >> 8);
            yield return (byte)value;
        }
    }

    [Fact]
    public void ReadsMetricsOfARealFont()
    {
        // Advances are in font units, 2048 to the em, and not scaled to a text size. No scene is
        // involved, so no host is created.
        TrueTypeMetrics metrics = TrueTypeMetrics.For(Ui.Font("DejaVuSans-Latin.ttf"));

        Assert.Equal(2048, metrics.UnitsPerEm);
        Assert.Equal(1901, metrics.Ascender);
        Assert.Equal(-483, metrics.Descender);
        Assert.Equal(1401, metrics.GetAdvance('A'));
        Assert.Equal(651, metrics.GetAdvance(' '));
        Assert.True(metrics.HasGlyph('~'));
        Assert.False(metrics.HasGlyph('é'));
        Assert.Equal(0x7E - 0x20 + 1, metrics.CodepointCount);
    }

    [Fact]
    public void RealFontLayoutFitsItsBoxAndFallsBackForMissingGlyphs()
    {
        var host = new HeadlessHost();
        Font latin = Ui.Font("DejaVuSans-Latin.ttf");
        Font accents = Ui.Font("DejaVuSans-Accents.ttf");
        // The Latin font has no 'é', so that glyph has to come from the scene's fallback list,
        // while its neighbours keep the font set on the text.
        host.Scene.FontFallbacks.Add(accents);
        Text text = MakeText("Spin to win the café prize", 300f, 200f, 40);
        text.Font = latin;

        TextLayout layout = text.Layout;

        Assert.False(text.IsOverflowing);
        Assert.True(layout.Lines.Count > 1);
        foreach (TextLine line in layout.Lines)
        {
            Assert.InRange(line.Width, 1f, 300f);
        }

        GlyphPlacement e = FindGlyph(layout, 'é');
        Assert.Same(accents, e.Font);
        Assert.Same(latin, FindGlyph(layout, 'c').Font);
        // Ascender and descender at size 40 take (1901 + 483) / 2048 * 40, about 46.6 units, so a
        // height of 60 has room for one line but not two. The short word fits; the sentence would
        // have to wrap.
        Assert.True(TextLayout.FitsIn("Spin", latin, null, 40f, new Vector2(300f, 60f)));
        Assert.False(TextLayout.FitsIn("Spin to win the prize", latin, null, 40f, new Vector2(300f, 60f)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void RealFontBestFitIsTheLargestFittingSizeAndKeepsItsAlignment(TextAnchor alignment)
    {
        var host = new HeadlessHost();
        Font font = Ui.Font("DejaVuSans-Latin.ttf");
        Text text = MakeText("Big Win", 300f, 80f);
        text.Font = font;
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 200;
        text.Alignment = alignment;

        TextLayout layout = text.Layout;
        var box = new Vector2(300f, 80f);

        // Fitting at the chosen size and failing one size up shows that the search stopped at the
        // largest size, not merely at one that fits.
        Assert.True(TextLayout.FitsIn("Big Win", font, null, layout.FontSize, box));
        Assert.False(TextLayout.FitsIn("Big Win", font, null, layout.FontSize + 1, box));
        Assert.Single(layout.Lines);
        TextLine line = layout.Lines[0];
        GlyphPlacement last = layout.Glyphs[line.FirstGlyph + line.GlyphCount - 1];
        float left = layout.Glyphs[0].X;
        // The right edge is the last glyph's origin plus its advance. The box runs from -150 to
        // 150, so the expected left edge follows from the measured width.
        float right = last.X + last.Advance;
        float expectedLeft = alignment switch
        {
            TextAnchor.UpperLeft => -150f,
            TextAnchor.MiddleCenter => -(right - left) / 2f,
            _ => 150f - (right - left),
        };
        Assert.Equal(expectedLeft, left, 2);
    }

    [Fact]
    public void TextWithoutAFontUsesTheScenesDefault()
    {
        var host = new HeadlessHost();
        Text text = MakeText("W", 500f, 100f, 20);
        // Read before the default font is set: one letter at size 20 is 10 wide. The later read
        // must differ without a frame step in between.
        float fixedWidth = text.PreferredWidth;

        host.Scene.FontFallbacks.DefaultFont = Ui.Font("DejaVuSans-Latin.ttf");

        Assert.Equal(10f, fixedWidth);
        Assert.NotEqual(fixedWidth, text.PreferredWidth);
        Assert.Same(host.Scene.FontFallbacks.DefaultFont, text.Glyphs[0].Font);
    }

    [Fact]
    public void LayoutIsRecomputedOnlyWhenAnInputChanges()
    {
        var host = new HeadlessHost();
        Text text = MakeText("abc", 100f, 100f);
        int version = text.Layout.Version;

        host.Step();
        Assert.Equal(version, text.Layout.Version);
        text.Value = "abcd";
        Assert.NotEqual(version, text.Layout.Version);
        // Takes the new version, because comparing the resize with the first one would succeed
        // even if the resize changed nothing.
        version = text.Layout.Version;
        text.Transform.SizeDelta = new Vector2(50f, 100f);
        Assert.NotEqual(version, text.Layout.Version);
    }

    [Fact]
    public void VerticalTruncateDropsLinesThatDoNotFit()
    {
        var host = new HeadlessHost();
        // Lines are 10 tall, so two take 20 of the 25 units and a third would need 30.
        // IsOverflowing still reports the dropped line.
        Text text = MakeText("ab cd ef", 22f, 25f);

        Assert.Equal(new[] { "ab", "cd" }, LineStrings(text.Layout));
        Assert.True(text.IsOverflowing);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.Layout.Lines.Count);
    }

    /// <summary>
    /// Returns the first match in glyph order and throws when there is none, so a missing character
    /// fails the test by name instead of yielding an empty placement.
    /// </summary>
    private static GlyphPlacement FindGlyph(TextLayout layout, int codepoint)
    {
        foreach (GlyphPlacement glyph in layout.Glyphs)
        {
            if (glyph.Codepoint == codepoint)
            {
                return glyph;
            }
        }

        throw new Xunit.Sdk.XunitException($"No glyph {codepoint:X}.");
    }
}
