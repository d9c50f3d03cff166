using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Loads the configured text font from the fonts pack for <see cref="FontComponent"/>, and the fallback
/// fonts into the scene's font fallbacks so that texts show characters their own font lacks.
/// </summary>
public sealed class FontManager
{
    private readonly FontConfig m_config;
    private readonly AssetBundleManager m_assetBundleManager;
    private readonly FontFallbacks m_fallbacks;
    private readonly List<string> m_availableFonts = new();
    private Font? m_font;

    /// <summary>Opens "{platform}_{name}.bundle" in <paramref name="assetBundleDirectory"/> of the streaming-assets folder and loads the configured font.</summary>
    public FontManager(FontConfig config, string assetBundleDirectory, string assetBundleName)
        // The three values say nothing of a scene: the fonts go to the active one's texts.
        : this(config, assetBundleDirectory, assetBundleName, Scene.Active)
    {
    }

    /// <summary>As the constructor above, for the texts of <paramref name="scene"/> and its platform's folders.</summary>
    public FontManager(FontConfig config, string assetBundleDirectory, string assetBundleName, Scene scene)
    {
        m_config = config ?? throw new ArgumentNullException(nameof(config));
        ArgumentNullException.ThrowIfNull(scene);
        m_fallbacks = scene.FontFallbacks;
        string path = Path.Combine(
            scene.Platform.Folders.StreamingAssetsPath,
            assetBundleDirectory,
            AssetBundleManager.GetPlatformBundleName(assetBundleName, scene.Platform.Device.Platform));
        m_assetBundleManager = new AssetBundleManager(path, scene.Log);
        LoadFont(config.font);
        LoadFallbackFonts();
        foreach (string name in config.fontPathMapping.Keys)
        {
            m_availableFonts.Add(name);
        }
    }

    /// <summary>The font names of the mapping, in its order.</summary>
    public IReadOnlyList<string> availableFonts => m_availableFonts;

    /// <summary>The loaded font; none until a load succeeds.</summary>
    public Font? font => m_font;

    /// <summary>Throws unless the fonts pack opened and the configured font loaded: texts cannot be drawn without it.</summary>
    /// <exception cref="InvalidOperationException">The message names the pack file and the font.</exception>
    public void EnsureFont()
    {
        m_assetBundleManager.EnsureLoaded();
        if (m_font is null)
        {
            string asset = m_config.fontPathMapping.TryGetValue(m_config.font ?? string.Empty, out string? path) ? path : "no entry in fontPathMapping";
            throw new InvalidOperationException($"{m_assetBundleManager.path}: the font '{m_config.font}' ({asset}) is missing or cannot be read");
        }
    }

    /// <summary>Loads a font of the mapping and makes it the one texts get; a name outside the mapping only warns.</summary>
    public void LoadFont(string fontName)
    {
        if (fontName is null || !m_config.fontPathMapping.TryGetValue(fontName, out string? assetPath))
        {
            Debug.LogWarning("font not found");
            return;
        }

        m_font = m_assetBundleManager.GetAsset<Font>(assetPath);
        FontComponent.s_font = m_font;
        if (m_font is not null)
        {
            m_fallbacks.DefaultFont = m_font;
        }
    }

    private void LoadFallbackFonts()
    {
        m_fallbacks.Clear();
        foreach (string name in m_config.fallbackFonts)
        {
            if (!m_config.fontPathMapping.TryGetValue(name, out string? assetPath))
            {
                Debug.LogWarning("fallback font not found: '" + name + "' is not in fontPathMapping");
                continue;
            }

            Font? fallback = m_assetBundleManager.GetAsset<Font>(assetPath);
            if (fallback is null)
            {
                Debug.LogWarning("fallback font not found: " + assetPath + " is not in " + m_assetBundleManager.path);
                continue;
            }

            m_fallbacks.Add(fallback);
        }
    }
}
