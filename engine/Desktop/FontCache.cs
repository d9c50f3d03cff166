using System;
using System.Collections.Generic;

namespace Engine.Desktop;

/// <summary>The glyph atlases of every font texts draw with, and raylib's built-in font for texts with none.</summary>
/// <remarks>Window thread only.</remarks>
public sealed class FontCache : IDisposable
{
    private readonly Dictionary<Engine.Assets.Font, FontAtlas> m_atlases = new();
    private readonly List<FontAtlas> m_all = new();
    private FontAtlas? m_builtIn;

    /// <summary>The pixel bytes of every loaded atlas.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            for (int i = 0; i < m_all.Count; i++)
            {
                bytes += m_all[i].Bytes;
            }

            return bytes;
        }
    }

    /// <summary>
    /// The atlas a glyph in <paramref name="font"/> draws from: its own, else the scene's default font,
    /// else the built-in one.
    /// </summary>
    public FontAtlas Resolve(Engine.Assets.Font? font, FontFallbacks fallbacks)
    {
        font ??= fallbacks.DefaultFont;
        if (font is null)
        {
            if (m_builtIn is null)
            {
                m_builtIn = new FontAtlas(null);
                m_all.Add(m_builtIn);
            }

            return m_builtIn;
        }

        if (!m_atlases.TryGetValue(font, out FontAtlas? atlas))
        {
            atlas = new FontAtlas(font);
            m_atlases.Add(font, atlas);
            m_all.Add(atlas);
        }

        return atlas;
    }

    /// <summary>Reloads the atlases that were asked for new codepoints or a larger size.</summary>
    public void RebuildStale(EngineLog log)
    {
        for (int i = 0; i < m_all.Count; i++)
        {
            if (m_all[i].IsStale)
            {
                m_all[i].Rebuild(log);
            }
        }
    }

    /// <summary>Frees the atlases of fonts whose packs were unloaded.</summary>
    public void DropUnloaded()
    {
        // Removing from a dictionary leaves its enumeration valid.
        foreach (KeyValuePair<Engine.Assets.Font, FontAtlas> pair in m_atlases)
        {
            if (pair.Key.IsUnloaded)
            {
                pair.Value.Dispose();
                m_all.Remove(pair.Value);
                m_atlases.Remove(pair.Key);
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < m_all.Count; i++)
        {
            m_all[i].Dispose();
        }

        m_all.Clear();
        m_atlases.Clear();
        m_builtIn = null;
    }
}
