using System;
using System.Collections.Generic;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A glyph ready to draw: its picture in the atlas and where it sits, in pixels of the atlas's size.</summary>
/// <param name="Left">From the pen position to the picture's left edge.</param>
/// <param name="Top">From the baseline down to the picture's top edge (negative above the baseline).</param>
public readonly record struct AtlasGlyph(Rect Source, float Left, float Top);

/// <summary>
/// One font's glyph atlas on the GPU, holding only the codepoints texts asked for. New codepoints or a
/// larger size mark it stale; <see cref="Rebuild"/> then loads it again with all of them, so steady
/// frames never reload. A font that cannot be read is logged once and draws nothing.
/// </summary>
/// <remarks>Window thread only.</remarks>
public sealed class FontAtlas : IDisposable
{
    /// <summary>The smallest size an atlas is made at; larger texts grow it up to <see cref="MaxSize"/>.</summary>
    public const int MinSize = 48;

    public const int MaxSize = 128;

    private const int c_padding = 4;
    private const int c_sizeStep = 16;
    private const int c_skylinePacking = 1;
    private readonly Engine.Assets.Font? m_source;
    private readonly Dictionary<int, AtlasGlyph> m_glyphs = new();
    private readonly HashSet<int> m_wanted = new() { ' ', '?' };
    private Raylib_cs.Font m_font;
    private bool m_isLoaded;
    private bool m_isBroken;
    private int m_wantedSize = MinSize;
    private AtlasGlyph m_missing;
    private bool m_hasMissing;

    /// <summary>An atlas of <paramref name="source"/>'s TTF; null for raylib's built-in font.</summary>
    public FontAtlas(Engine.Assets.Font? source)
    {
        m_source = source;
    }

    public Engine.Assets.Font? Source => m_source;

    /// <summary>True when codepoints or a size were asked for that the loaded atlas lacks.</summary>
    public bool IsStale { get; private set; } = true;

    /// <summary>The em size in pixels glyphs were rendered at; positions of <see cref="AtlasGlyph"/> are at this size.</summary>
    public float EmSize { get; private set; }

    public TextureRef Texture { get; private set; }

    /// <summary>The pixel bytes of the loaded atlas texture (0 when none is loaded).</summary>
    public long Bytes => m_isLoaded && !m_isBroken ? Raylib.GetPixelDataSize(m_font.Texture.Width, m_font.Texture.Height, m_font.Texture.Format) : 0;

    /// <summary>True when the atlas is loaded and can draw.</summary>
    public bool CanDraw => m_isLoaded && !m_isBroken;

    /// <summary>Asks for <paramref name="codepoint"/> at <paramref name="size"/>; cheap when both are loaded.</summary>
    public void Request(int codepoint, float size)
    {
        if (!m_glyphs.ContainsKey(codepoint) && m_wanted.Add(codepoint))
        {
            IsStale = true;
        }

        if (m_source is not null && size > m_wantedSize && m_wantedSize < MaxSize)
        {
            // Grow in steps, so texts of many sizes reload the atlas only a few times.
            m_wantedSize = Math.Min(MaxSize, (int)MathF.Ceiling(size / c_sizeStep) * c_sizeStep);
            IsStale = true;
        }
    }

    /// <summary>The glyph of <paramref name="codepoint"/>, or the '?' glyph when the atlas lacks it; false when none can be drawn.</summary>
    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if (m_glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }

        glyph = m_missing;
        return m_hasMissing;
    }

    /// <summary>Loads the atlas again with every codepoint asked for so far.</summary>
    public void Rebuild(EngineLog log)
    {
        IsStale = false;
        if (m_isBroken)
        {
            return;
        }

        Unload();
        if (m_source is null)
        {
            LoadBuiltIn();
            return;
        }

        if (m_source.IsUnloaded)
        {
            return;
        }

        int[] codepoints = new int[m_wanted.Count];
        m_wanted.CopyTo(codepoints);
        Array.Sort(codepoints);
        // The rasteriser sizes a font by ascent minus descent, texts by the em: convert.
        (float ascender, float lineHeight, float unitsPerEm) = VerticalMetrics(m_source);
        int size = Math.Max(8, (int)MathF.Ceiling(m_wantedSize * lineHeight / unitsPerEm));
        if (!TryLoad(m_source.Data, codepoints, size, out m_font))
        {
            m_isBroken = true;
            log.LogWarning($"Font '{m_source.Name}' could not be read as a TrueType font; its texts are drawn as nothing.");
            return;
        }

        m_isLoaded = true;
        EmSize = size * unitsPerEm / lineHeight;
        Texture = new TextureRef(m_font.Texture.Id, m_font.Texture.Width, m_font.Texture.Height);
        Raylib.SetTextureFilter(m_font.Texture, TextureFilter.Bilinear);

        // Glyph offsets are from the top of the line, which lies the ascent above the baseline.
        ReadGlyphs(ascender * size / lineHeight);
    }

    public void Dispose() => Unload();

    private static unsafe bool TryLoad(byte[] data, int[] codepoints, int size, out Raylib_cs.Font font)
    {
        font = default;
        if (data.Length < 12)
        {
            return false;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return false;
        }

        // The skyline packer keeps every glyph where the default one can drop some from large sets.
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, c_padding, c_skylinePacking);
        if (!Raylib.IsImageValid(atlas))
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null)
            {
                Raylib.MemFree(recs);
            }

            return false;
        }

        font = new Raylib_cs.Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = c_padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        if (!Raylib.IsTextureValid(font.Texture))
        {
            Raylib.UnloadFont(font);
            font = default;
            return false;
        }

        return true;
    }

    /// <summary>The ascender, ascender minus descender, and the em, in font units.</summary>
    private static (float Ascender, float LineHeight, float UnitsPerEm) VerticalMetrics(Engine.Assets.Font font)
    {
        try
        {
            TrueTypeMetrics metrics = TrueTypeMetrics.For(font);
            int height = metrics.Ascender - metrics.Descender;
            if (height > 0 && metrics.UnitsPerEm > 0)
            {
                return (metrics.Ascender, height, metrics.UnitsPerEm);
            }
        }
        catch (FormatException)
        {
            // The rasteriser may still read it; place glyphs as a typical font would.
        }

        return (0.8f, 1f, 1f);
    }

    private void LoadBuiltIn()
    {
        // NOTE: the built-in font is shared with raylib and never unloaded here.
        m_font = Raylib.GetFontDefault();
        EmSize = m_font.BaseSize;
        Texture = new TextureRef(m_font.Texture.Id, m_font.Texture.Width, m_font.Texture.Height);
        ReadGlyphs(m_font.BaseSize * 0.8f);
        m_isLoaded = true;
    }

    private unsafe void ReadGlyphs(float ascent)
    {
        m_glyphs.Clear();
        m_hasMissing = false;
        int padding = m_font.GlyphPadding;
        for (int i = 0; i < m_font.GlyphCount; i++)
        {
            GlyphInfo info = m_font.Glyphs[i];
            Rectangle rec = m_font.Recs[i];
            var glyph = new AtlasGlyph(
                new Rect(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding)),
                info.OffsetX - padding,
                info.OffsetY - padding - ascent);
            if (rec.Width <= 0f || rec.Height <= 0f)
            {
                // Spaces and glyphs the font lacks: nothing to draw, but known.
                glyph = glyph with { Source = default };
            }

            m_glyphs[info.Value] = glyph;
            if (info.Value == '?')
            {
                m_missing = glyph;
                m_hasMissing = true;
            }
        }
    }

    private void Unload()
    {
        if (m_isLoaded && m_source is not null)
        {
            Raylib.UnloadFont(m_font);
        }

        m_font = default;
        m_isLoaded = false;
        m_glyphs.Clear();
        m_hasMissing = false;
        Texture = default;
    }
}
