using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>One asset pack file with its assets cached by lower-cased name.</summary>
/// <remarks>Main thread only. Dispose (or <see cref="Unload"/>) releases the pack and what was loaded from it.</remarks>
public sealed class AssetBundleManager : IDisposable
{
    private readonly string m_path;
    private readonly EngineLog? m_log;
    private readonly Dictionary<string, object?> m_cache = new(StringComparer.Ordinal);
    private AssetPack? m_assetBundle;

    /// <summary>Stores the path and loads the pack at once; the pack's load errors go to the active scene's log.</summary>
    public AssetBundleManager(string path)
        // Built from a path alone, the manager has only the active scene (if any) to report its assets' faults to.
        : this(path, Scene.ActiveOrNull?.Log)
    {
    }

    /// <summary>Stores the path and loads the pack at once; assets that cannot be read are logged to <paramref name="log"/>.</summary>
    public AssetBundleManager(string path, EngineLog? log)
    {
        m_path = path ?? throw new ArgumentNullException(nameof(path));
        m_log = log;
        Load();
    }

    public string path => m_path;

    /// <summary>Whether the pack file was opened.</summary>
    public bool isLoaded => m_assetBundle is not null && !m_assetBundle.IsUnloaded;

    /// <summary>Why the last <see cref="Load"/> could not open the pack ("the file does not exist", ...), or null.</summary>
    public string? loadError { get; private set; }

    /// <summary>Throws unless the pack is open: a game that cannot go on without it stops with the file named.</summary>
    /// <exception cref="InvalidOperationException">The message is the pack's path and why it could not be opened.</exception>
    public void EnsureLoaded()
    {
        if (!isLoaded)
        {
            throw new InvalidOperationException($"{m_path}: the pack cannot be opened ({loadError ?? "it was unloaded"})");
        }
    }

    /// <summary>Opens the pack file; a pack that cannot be opened is a warning and every later asset is nothing.</summary>
    public void Load()
    {
        try
        {
            m_assetBundle = AssetPack.Open(m_path, m_log);
            loadError = null;
        }
        catch (AssetPackException exception)
        {
            m_assetBundle = null;
            loadError = Fault(exception);
            Debug.LogWarning("Failed to load asset bundle at " + m_path);
            Debug.Log(exception.Message);
        }
    }

    // The exception's message starts with the path, which the callers name themselves.
    private string Fault(AssetPackException exception)
    {
        string prefix = $"Asset pack '{m_path}': ";
        return exception.Message.StartsWith(prefix, StringComparison.Ordinal) ? exception.Message[prefix.Length..] : exception.Message;
    }

    /// <summary>Whether the open pack holds an entry of that name (any case), readable or not.</summary>
    public bool Contains(string name) => m_assetBundle?.Contains(name) ?? false;

    /// <summary>The asset of that name as a T, or nothing; every answer is cached under the lower-cased name.</summary>
    public T? GetAsset<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        string key = name.ToLowerInvariant();
        if (m_cache.TryGetValue(key, out object? cached))
        {
            return cached as T;
        }

        T? asset = m_assetBundle?.Load<T>(key);
        m_cache[key] = asset;
        return asset;
    }

    /// <summary>Clears the cache and unloads the pack with every asset loaded from it.</summary>
    public void Unload()
    {
        m_cache.Clear();
        m_assetBundle?.Unload();
        m_assetBundle = null;
    }

    public void Dispose() => Unload();

    /// <summary>The pack's file name for the current device: "{platform}_{name}.bundle".</summary>
    public static string GetPlatformBundleName(string bundleName) =>
        // A static lookup by name alone: the device is the active scene's (callers with a platform use the overload).
        GetPlatformBundleName(bundleName, Scene.ActiveOrNull?.Platform.Device.Platform ?? RuntimePlatform.LinuxDesktop);

    /// <summary>
    /// The pack's file name for a platform: "ios" on iPhone, "android" on Android, "standalonewindows" on the
    /// Windows desktop, and "android" on every other platform (the desktop builds on Linux read those packs).
    /// </summary>
    public static string GetPlatformBundleName(string bundleName, RuntimePlatform targetPlatform)
    {
        string platform = targetPlatform switch
        {
            RuntimePlatform.IPhone => "ios",
            RuntimePlatform.Android => "android",
            RuntimePlatform.WindowsDesktop => "standalonewindows",
            _ => "android",
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}.bundle", platform, bundleName);
    }
}
