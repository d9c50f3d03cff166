using System.Collections.Generic;
using System;
using Engine.Assets;

namespace Engine.Typography;

/// <summary>
/// The fonts a scene's texts fall back to: a default for texts with no font of their own, and a list
/// searched in order for codepoints a text's font lacks (Japanese, Korean, Chinese).
/// </summary>
public sealed class FontFallbacks : ISceneSystem
{
    private readonly List<Font> m_fonts = new();
    private Font? m_defaultFont;

    /// <summary>Grows with every change, so cached layouts know to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>The font of texts that name none; null leaves them on fixed metrics.</summary>
    public Font? DefaultFont
    {
        get => m_defaultFont;
        set
        {
            m_defaultFont = value;
            Version++;
        }
    }

    public IReadOnlyList<Font> Fonts => m_fonts;

    public FramePhase Phase => FramePhase.None;

    public string Name => "fonts";

    public void Add(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        m_fonts.Add(font);
        Version++;
    }

    public void Clear()
    {
        m_fonts.Clear();
        Version++;
    }

    void ISceneSystem.RunFrame()
    {
    }

    /// <summary>The first fallback that has <paramref name="codepoint"/>, or null.</summary>
    public Font? Find(int codepoint)
    {
        for (int i = 0; i < m_fonts.Count; i++)
        {
            if (TrueTypeMetrics.For(m_fonts[i]).HasGlyph(codepoint))
            {
                return m_fonts[i];
            }
        }

        return null;
    }
}
