using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>One asset pack file, opened at once, with a cache of what was loaded from it by lower-cased name.</summary>
/// <remarks>Main thread only. A pack that cannot be opened is a warning; every asset of it is then nothing.</remarks>
public sealed class AssetBundleManager : IDisposable
{
    private readonly string m_path;
    private AssetPack? m_assetBundle;
    private readonly Dictionary<string, object?> m_cache = new(StringComparer.Ordinal);

    public AssetBundleManager(string path)
    {
        m_path = path ?? throw new ArgumentNullException(nameof(path));
        Load();
    }

    public string path => m_path;

    /// <summary>Whether the pack file is open.</summary>
    public bool isLoaded => m_assetBundle is not null && !m_assetBundle.IsUnloaded;

    /// <summary>Opens the pack file; on failure logs a warning and keeps going without it.</summary>
    public void Load()
    {
        try
        {
            m_assetBundle = AssetPack.Open(m_path);
        }
        catch (AssetPackException)
        {
            m_assetBundle = null;
            Debug.LogWarning("Failed to load asset bundle at " + m_path);
        }
    }

    /// <summary>The named asset as a <typeparamref name="T"/>, or null; the answer is cached, null included.</summary>
    public T? GetAsset<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        string key = name.ToLowerInvariant();
        if (!m_cache.TryGetValue(key, out object? asset))
        {
            asset = m_assetBundle?.Load<T>(key);
            m_cache[key] = asset;
        }

        return asset as T;
    }

    /// <summary>Clears the cache, then unloads the pack with every asset loaded from it.</summary>
    public void Unload()
    {
        m_cache.Clear();
        m_assetBundle?.Unload();
        m_assetBundle = null;
    }

    public void Dispose() => Unload();

    /// <summary>The pack's file name on the device this runs on.</summary>
    public static string GetPlatformBundleName(string bundleName) =>
        GetPlatformBundleName(bundleName, Scene.ActiveOrNull?.Platform.Device.Platform ?? RuntimePlatform.LinuxDesktop);

    /// <summary>"{platform word}_{pack name}.bundle"; the word is "android" on every platform without its own.</summary>
    public static string GetPlatformBundleName(string bundleName, RuntimePlatform targetPlatform)
    {
        string word = targetPlatform switch
        {
            RuntimePlatform.IPhone => "ios",
            RuntimePlatform.Android => "android",
            RuntimePlatform.WindowsDesktop => "standalonewindows",
            _ => "android",
        };
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}.bundle", word, bundleName);
    }
}
