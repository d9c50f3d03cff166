using System.Collections.Generic;
using System;
using Engine.Assets;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Draws a string in its rectangle with a font (the scene's default when null), size, colour,
/// alignment, wrapping and best fit. The layout is cached and recomputed only when an input changes.
/// </summary>
/// <remarks>
/// A text that changes every frame (a counter) is set with <see cref="SetChars"/>: the characters are copied into
/// the element's own buffer and laid out from there, so no string is made; <see cref="Value"/> makes one on demand.
/// </remarks>
public sealed class Text : Graphic
{
    private string m_text = string.Empty;

    // Set through SetChars: the shown characters live here and m_text is made only when read.
    private char[] m_chars = Array.Empty<char>();
    private int m_charCount;
    private int m_charsVersion;
    private bool m_usesChars;
    private string? m_charsText;

    private Font? m_font;
    private int m_fontSize = 14;
    private TextAnchor m_alignment;
    private float m_lineSpacing = 1f;
    private HorizontalWrapMode m_horizontalOverflow;
    private VerticalWrapMode m_verticalOverflow;
    private bool m_bestFit;
    private int m_minSize = 10;
    private int m_maxSize = 40;
    private int m_sharedSize;
    private Color m_outlineColor = new(0f, 0f, 0f, 0f);
    private float m_outlineWidth;
    private Color m_glowColor = new(0f, 0f, 0f, 0f);
    private float m_glowRadius;

    private readonly TextLayout m_layout = new();
    private readonly TextLayout m_widthMeasure = new();
    private readonly TextLayout m_heightMeasure = new();
    private readonly TextLayout m_ownFitMeasure = new();

    /// <summary>The colour of a rim drawn round every glyph; fully clear (the default) draws none.</summary>
    public Color OutlineColor { get => m_outlineColor; set => m_outlineColor = value; }

    /// <summary>How far the rim reaches out from a glyph, in the rectangle's units; 0 draws none.</summary>
    public float OutlineWidth { get => m_outlineWidth; set => m_outlineWidth = Math.Max(0f, value); }

    /// <summary>The colour of a soft light behind the glyphs (its alpha is the light at the glyph); clear draws none.</summary>
    public Color GlowColor { get => m_glowColor; set => m_glowColor = value; }

    /// <summary>How far the glow spreads from a glyph, in the rectangle's units; 0 draws none.</summary>
    public float GlowRadius { get => m_glowRadius; set => m_glowRadius = Math.Max(0f, value); }

    /// <summary>The shown text; after <see cref="SetChars"/> a string of the buffer, made once per change.</summary>
    public string Value
    {
        get
        {
            if (m_usesChars)
            {
                return m_charsText ??= new string(m_chars, 0, m_charCount);
            }

            return m_text;
        }

        set
        {
            m_text = value ?? string.Empty;
            m_usesChars = false;
            m_charsText = null;
        }
    }

    /// <summary>The shown characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => m_usesChars ? m_chars.AsSpan(0, m_charCount) : m_text.AsSpan();

    /// <summary>Shows <paramref name="chars"/> from the element's own buffer; allocates only when the buffer must grow.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (m_usesChars && chars.SequenceEqual(m_chars.AsSpan(0, m_charCount)))
        {
            return;
        }

        if (chars.Length > m_chars.Length)
        {
            m_chars = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)chars.Length))];
        }

        chars.CopyTo(m_chars);
        m_charCount = chars.Length;
        m_charsVersion++;
        m_usesChars = true;
        m_charsText = null;
        m_text = string.Empty;
    }

    public Font? Font
    {
        get => m_font;
        set => m_font = value;
    }

    public int FontSize
    {
        get => m_fontSize;
        set => m_fontSize = value;
    }

    public TextAnchor Alignment
    {
        get => m_alignment;
        set => m_alignment = value;
    }

    public float LineSpacing
    {
        get => m_lineSpacing;
        set => m_lineSpacing = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => m_horizontalOverflow;
        set => m_horizontalOverflow = value;
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => m_verticalOverflow;
        set => m_verticalOverflow = value;
    }

    public bool BestFit
    {
        get => m_bestFit;
        set => m_bestFit = value;
    }

    public int MinSize
    {
        get => m_minSize;
        set => m_minSize = value;
    }

    public int MaxSize
    {
        get => m_maxSize;
        set => m_maxSize = value;
    }

    /// <summary>
    /// The size a <see cref="TextSizeGroup"/> draws this best-fit text at, never above <see cref="MaxSize"/>; 0 (the
    /// default) lets best fit choose.
    /// </summary>
    public int SharedSize
    {
        get => m_sharedSize;
        set => m_sharedSize = Math.Max(0, value);
    }

    /// <summary>The size best fit chooses for this text on its own, whatever <see cref="SharedSize"/> says.</summary>
    public float OwnFitSize
    {
        get
        {
            m_ownFitMeasure.Update(Settings(Transform.Rect, m_horizontalOverflow, m_bestFit, shared: false));
            return m_ownFitMeasure.FontSize;
        }
    }

    /// <summary>The laid-out text for the current inputs, in the rectangle's local space (relative to the pivot).</summary>
    public TextLayout Layout
    {
        get
        {
            m_layout.Update(Settings(Transform.Rect, m_horizontalOverflow, m_bestFit));
            return m_layout;
        }
    }

    /// <summary>The glyph placements the renderer draws.</summary>
    public IReadOnlyList<GlyphPlacement> Glyphs => Layout.Glyphs;

    /// <summary>True when the text does not fit its rectangle at the size it is drawn at.</summary>
    public bool IsOverflowing => !Layout.Fits;

    /// <summary>The width of the longest line with no wrapping, at the font size.</summary>
    public override float PreferredWidth
    {
        get
        {
            m_widthMeasure.Update(Settings(default, HorizontalWrapMode.Overflow, false));
            return m_widthMeasure.Width;
        }
    }

    /// <summary>The height of all lines wrapped at the current width, at the font size.</summary>
    public override float PreferredHeight
    {
        get
        {
            Rect rect = Transform.Rect;
            m_heightMeasure.Update(Settings(new Rect(0f, 0f, rect.Width, 0f), m_horizontalOverflow, false));
            return m_heightMeasure.Height;
        }
    }

    internal override int LayoutInputHash()
    {
        var hash = new System.HashCode();
        hash.Add(m_usesChars ? m_charsVersion : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m_text));
        hash.Add(m_usesChars);
        hash.Add(m_font is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m_font));
        hash.Add(m_fontSize);
        hash.Add(m_lineSpacing);
        hash.Add(m_horizontalOverflow);
        hash.Add(SceneObject.Scene?.FontFallbacks.Version ?? 0);
        return hash.ToHashCode();
    }

    private TextSettings Settings(Rect rect, HorizontalWrapMode wrap, bool bestFit, bool shared = true)
    {
        FontFallbacks? fallbacks = SceneObject.Scene?.FontFallbacks;
        bool isShared = shared && bestFit && m_sharedSize > 0;
        return new TextSettings
        {
            Text = m_text,
            Chars = m_usesChars ? m_chars : null,
            CharCount = m_charCount,
            CharsVersion = m_charsVersion,
            Font = m_font,
            Fallbacks = fallbacks,
            FallbacksVersion = fallbacks?.Version ?? 0,
            FontSize = isShared ? Math.Min(m_sharedSize, m_maxSize) : m_fontSize,
            Rect = rect,
            Alignment = m_alignment,
            LineSpacing = m_lineSpacing,
            HorizontalOverflow = wrap,
            VerticalOverflow = m_verticalOverflow,
            BestFit = bestFit && !isShared,
            MinSize = m_minSize,
            MaxSize = m_maxSize,
        };
    }
}
