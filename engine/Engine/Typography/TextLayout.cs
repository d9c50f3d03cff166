using System.Collections.Generic;
using System.Numerics;
using System;
using Engine.Assets;

namespace Engine.Typography;

/// <summary>
/// Turns a string into glyph placements and lines inside a rectangle: wrapping at spaces (and between
/// CJK characters), "\n" breaks, alignment, truncation and best fit. Reused; recomputes only on change.
/// </summary>
/// <remarks>With no font anywhere it uses fixed metrics (advance half the size, CJK the full size).</remarks>
public sealed class TextLayout
{
    private const float c_epsilon = 0.01f;
    private const float c_fixedAscent = 0.8f;
    private const float c_fixedDescent = -0.2f;

    private readonly List<GlyphPlacement> m_glyphs = new();
    private readonly List<TextLine> m_lines = new();
    private TextSettings m_settings;
    private bool m_valid;

    public IReadOnlyList<GlyphPlacement> Glyphs => m_glyphs;

    public IReadOnlyList<TextLine> Lines => m_lines;

    /// <summary>The size the glyphs were laid out at (the chosen one under best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>The widest line's width.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines, before truncation.</summary>
    public float Height { get; private set; }

    /// <summary>True when every line fits the rectangle (nothing truncated, nothing past its edges).</summary>
    public bool Fits { get; private set; }

    /// <summary>Grows each time the layout is recomputed.</summary>
    public int Version { get; private set; }

    public TextSettings Settings => m_settings;

    /// <summary>Lays out for <paramref name="settings"/> unless they equal the last ones; true when recomputed.</summary>
    public bool Update(in TextSettings settings)
    {
        if (m_valid && settings.Equals(m_settings))
        {
            return false;
        }

        m_settings = settings;
        m_valid = true;
        Compute();
        Version++;
        return true;
    }

    /// <summary>True when <paramref name="text"/> fits <paramref name="size"/> at <paramref name="fontSize"/>.</summary>
    public static bool FitsIn(string text, Font? font, FontFallbacks? fallbacks, float fontSize, Vector2 size, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var layout = new TextLayout();
        layout.Update(new TextSettings
        {
            Text = text,
            Font = font,
            Fallbacks = fallbacks,
            FallbacksVersion = fallbacks?.Version ?? 0,
            FontSize = fontSize,
            Rect = new Rect(Vector2.Zero, size),
            LineSpacing = 1f,
            HorizontalOverflow = wrap,
            VerticalOverflow = VerticalWrapMode.Overflow,
        });
        return layout.Fits;
    }

    private void Compute()
    {
        Font? font = m_settings.Font ?? m_settings.Fallbacks?.DefaultFont;
        TrueTypeMetrics? metrics = font is null ? null : TrueTypeMetrics.For(font);
        ReadOnlySpan<char> text = m_settings.Chars is { } chars ? chars.AsSpan(0, m_settings.CharCount) : (m_settings.Text ?? string.Empty).AsSpan();
        Rect rect = m_settings.Rect;
        bool wrap = m_settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? rect.Width : float.PositiveInfinity;

        float size = m_settings.FontSize;
        if (m_settings.BestFit)
        {
            // The largest whole size that fits; the smallest when none does.
            int low = Math.Max(1, m_settings.MinSize);
            int high = Math.Max(low, m_settings.MaxSize);
            int best = low;
            while (low <= high)
            {
                int mid = (low + high) / 2;
                Build(text, font, metrics, mid, maxWidth);
                if (FitsRect(rect))
                {
                    best = mid;
                    low = mid + 1;
                }
                else
                {
                    high = mid - 1;
                }
            }

            size = best;
        }

        Build(text, font, metrics, size, maxWidth);
        Fits = FitsRect(rect);
        Place(metrics, size, rect);
    }

    private bool FitsRect(Rect rect) => Height <= rect.Height + c_epsilon && Width <= rect.Width + c_epsilon;

    private void Build(ReadOnlySpan<char> text, Font? font, TrueTypeMetrics? metrics, float size, float maxWidth)
    {
        m_glyphs.Clear();
        m_lines.Clear();
        FontSize = size;
        int lineStart = 0;
        float x = 0f;
        int breakIndex = -1;
        int previousBreak = -1;

        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (codepoint == '\r')
            {
                continue;
            }

            if (codepoint == '\n')
            {
                EndLine(lineStart, m_glyphs.Count);
                lineStart = m_glyphs.Count;
                x = 0f;
                breakIndex = -1;
                previousBreak = -1;
                continue;
            }

            Font? glyphFont = ResolveFont(codepoint, font, metrics);
            float advance = Advance(codepoint, glyphFont, size);
            bool isSpace = codepoint == ' ' || codepoint == '\t';
            // Korean is written with spaces between words and breaks there, like Latin text.
            bool cjk = IsCjk(codepoint) && !IsHangul(codepoint);

            if (IsNoBreakBefore(codepoint) && breakIndex == m_glyphs.Count)
            {
                breakIndex = previousBreak;
            }
            else if (cjk && m_glyphs.Count > lineStart && !IsNoBreakBefore(codepoint) && breakIndex != m_glyphs.Count
                && !IsNoBreakAfter(m_glyphs[^1].Codepoint))
            {
                previousBreak = breakIndex;
                breakIndex = m_glyphs.Count;
            }

            // A mark that must not start a line hangs past the edge when no earlier break is left.
            bool hangs = IsNoBreakBefore(codepoint) && breakIndex <= lineStart;
            if (!isSpace && !hangs && m_glyphs.Count > lineStart && x + advance > maxWidth + c_epsilon)
            {
                // Break at the last opportunity, or before this character when a word is wider than the line.
                int split = breakIndex > lineStart ? breakIndex : m_glyphs.Count;
                EndLine(lineStart, split);
                float shift = split < m_glyphs.Count ? m_glyphs[split].X : x;
                for (int g = split; g < m_glyphs.Count; g++)
                {
                    GlyphPlacement moved = m_glyphs[g];
                    m_glyphs[g] = moved with { X = moved.X - shift };
                }

                lineStart = split;
                x -= shift;
                breakIndex = -1;
                previousBreak = -1;
            }

            m_glyphs.Add(new GlyphPlacement(codepoint, glyphFont, x, 0f, size, advance));
            x += advance;
            if (isSpace || (cjk && !IsNoBreakAfter(codepoint)))
            {
                previousBreak = breakIndex;
                breakIndex = m_glyphs.Count;
            }
        }

        EndLine(lineStart, m_glyphs.Count);

        float width = 0f;
        for (int l = 0; l < m_lines.Count; l++)
        {
            width = MathF.Max(width, m_lines[l].Width);
        }

        Width = width;
        Height = BlockHeight(metrics, size, m_lines.Count);
    }

    private void EndLine(int first, int end)
    {
        // Trailing spaces neither count for the width nor move the alignment.
        float width = 0f;
        for (int g = end - 1; g >= first; g--)
        {
            GlyphPlacement glyph = m_glyphs[g];
            if (glyph.Codepoint != ' ' && glyph.Codepoint != '\t')
            {
                width = glyph.X + glyph.Advance - m_glyphs[first].X;
                break;
            }
        }

        m_lines.Add(new TextLine(first, end - first, width, 0f));
    }

    private void Place(TrueTypeMetrics? metrics, float size, Rect rect)
    {
        (float ascent, _, float lineHeight) = LineMetrics(metrics, size);
        int lineCount = m_lines.Count;
        if (m_settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            while (lineCount > 0 && BlockHeight(metrics, size, lineCount) > rect.Height + c_epsilon)
            {
                lineCount--;
            }

            if (lineCount < m_lines.Count)
            {
                int keep = lineCount == 0 ? 0 : m_lines[lineCount].FirstGlyph;
                m_glyphs.RemoveRange(keep, m_glyphs.Count - keep);
                m_lines.RemoveRange(lineCount, m_lines.Count - lineCount);
            }
        }

        float blockHeight = BlockHeight(metrics, size, m_lines.Count);
        int column = (int)m_settings.Alignment % 3;
        int row = (int)m_settings.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (blockHeight * 0.5f),
            _ => rect.Y + blockHeight,
        };

        for (int l = 0; l < m_lines.Count; l++)
        {
            TextLine line = m_lines[l];
            float baseline = top - ascent - (l * lineHeight);
            float left = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - (line.Width * 0.5f),
                _ => rect.XMax - line.Width,
            };

            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                GlyphPlacement glyph = m_glyphs[g];
                m_glyphs[g] = glyph with { X = glyph.X + left, Y = baseline };
            }

            m_lines[l] = line with { Baseline = baseline };
        }
    }

    private float BlockHeight(TrueTypeMetrics? metrics, float size, int lineCount)
    {
        if (lineCount == 0)
        {
            return 0f;
        }

        (float ascent, float descent, float lineHeight) = LineMetrics(metrics, size);
        return ascent - descent + ((lineCount - 1) * lineHeight);
    }

    private (float Ascent, float Descent, float LineHeight) LineMetrics(TrueTypeMetrics? metrics, float size)
    {
        float spacing = m_settings.LineSpacing <= 0f ? 1f : m_settings.LineSpacing;
        if (metrics is null)
        {
            return (c_fixedAscent * size, c_fixedDescent * size, (c_fixedAscent - c_fixedDescent) * size * spacing);
        }

        float scale = size / metrics.UnitsPerEm;
        float ascent = metrics.Ascender * scale;
        float descent = metrics.Descender * scale;
        return (ascent, descent, (ascent - descent + (metrics.LineGap * scale)) * spacing);
    }

    private Font? ResolveFont(int codepoint, Font? font, TrueTypeMetrics? metrics)
    {
        if (metrics is not null && metrics.HasGlyph(codepoint))
        {
            return font;
        }

        return m_settings.Fallbacks?.Find(codepoint) ?? font;
    }

    private static float Advance(int codepoint, Font? font, float size)
    {
        if (font is not null)
        {
            TrueTypeMetrics metrics = TrueTypeMetrics.For(font);
            if (metrics.HasGlyph(codepoint))
            {
                return metrics.GetAdvance(codepoint) * size / metrics.UnitsPerEm;
            }
        }

        return (IsCjk(codepoint) ? 1f : 0.5f) * size;
    }

    /// <summary>True for ideographs, kana, hangul and full-width forms: lines may break around them.</summary>
    public static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x1100 && c <= 0x11FF) || (c >= 0x20000 && c <= 0x2FFFF);

    /// <summary>True for Hangul syllables and jamo.</summary>
    public static bool IsHangul(int c) =>
        (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0x1100 && c <= 0x11FF) || (c >= 0x3130 && c <= 0x318F);

    // The line-breaking rules of Chinese and Japanese: these never start a line (closing brackets and quotes,
    // commas and full stops, marks of exclamation, question, colon and semicolon, the middle dot, the
    // prolonged-sound and iteration marks, the wave dash and the small kana), and the opening brackets and
    // quotes never end one. Each keeps to the character next to it instead.
    private const string c_noLineStart =
        "、。，．・：；？！‼⁇⁈⁉）］｝〕〉》」』】〙〗〟’”»›" +
        ")]},.!?:;%" +
        "ーヽヾゝゞ々〻〜～" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ";

    private const string c_noLineEnd = "（［｛〔〈《「『【〘〖〝‘“«‹([{";

    /// <summary>True for a character that must not begin a line: it stays with the one before it.</summary>
    public static bool IsNoBreakBefore(int c) => c <= 0xFFFF && c_noLineStart.Contains((char)c, StringComparison.Ordinal);

    /// <summary>True for a character that must not end a line: it moves on with the one after it.</summary>
    public static bool IsNoBreakAfter(int c) => c <= 0xFFFF && c_noLineEnd.Contains((char)c, StringComparison.Ordinal);
}
