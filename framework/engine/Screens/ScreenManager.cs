using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Opens screens from the screens pack, each above the ones opened before it, and closes them. The count of
/// open auto-sorted screens is its whole state; screens are closed by their owners in any order.
/// </summary>
/// <remarks>Main thread only. Dispose unloads the screens pack.</remarks>
public sealed class ScreenManager : IDisposable
{
    public const int c_autoSortingScreenSortOrderDelta = 100;

    private readonly string m_screensDirectory;
    private readonly AssetBundleManager m_assetBundleManager;
    private int m_autoSortedScreensCount;

    // Closed reusable screens, hidden, waiting for the next open of their type.
    private readonly List<Screen> m_kept = new();

    /// <summary>Loads the pack "{streaming assets}/{assetBundleDirectory}/{platform pack name}".</summary>
    public ScreenManager(string screensDirectory, string assetBundleDirectory, string assetBundleName)
        // Folder and pack names only: the streaming-assets folder is the active scene's (the game opens the pack itself).
        : this(screensDirectory, new AssetBundleManager(Path.Combine(
            Scene.Active.Platform.Folders.StreamingAssetsPath,
            assetBundleDirectory,
            AssetBundleManager.GetPlatformBundleName(assetBundleName))))
    {
    }

    /// <summary>A manager on an already loaded pack, which it then owns.</summary>
    public ScreenManager(string screensDirectory, AssetBundleManager assetBundleManager)
    {
        m_screensDirectory = screensDirectory ?? throw new ArgumentNullException(nameof(screensDirectory));
        m_assetBundleManager = assetBundleManager ?? throw new ArgumentNullException(nameof(assetBundleManager));
    }

    /// <summary>The number of open screens that take part in automatic sorting.</summary>
    public int autoSortedScreensCount => m_autoSortedScreensCount;

    /// <summary>
    /// Opens a copy of the screen's template, or a kept one of a reusable screen; auto-sorted screens get 100, 200,
    /// ... by how many are open.
    /// </summary>
    /// <exception cref="InvalidOperationException">The pack has no template for the screen; nothing changes.</exception>
    public T PushScreen<T>() where T : Screen
    {
        T screen = TakeKept<T>() ?? CreateScreen<T>();
        if (screen.IsAutoSortingEnabled())
        {
            screen.SetSortingOrder((m_autoSortedScreensCount * c_autoSortingScreenSortOrderDelta) + c_autoSortingScreenSortOrderDelta);
            m_autoSortedScreensCount++;
        }

        screen.Enter();
        return screen;
    }

    /// <summary>
    /// Closes the screen: it is destroyed, or, when reusable, hidden and kept for the next open of its type. Either
    /// way its owner must not use it afterwards.
    /// </summary>
    public void PopScreen(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.IsAutoSortingEnabled())
        {
            m_autoSortedScreensCount--;
        }

        if (screen.IsReusable() && !screen.IsDestroyed && !m_kept.Contains(screen))
        {
            screen.Park();
            m_kept.Add(screen);
            return;
        }

        screen.Exit();
    }

    /// <summary>The closed screens kept for reuse.</summary>
    public int keptScreensCount => m_kept.Count;

    // The kept screen of type T, shown again and reset, or none; kept screens destroyed meanwhile are forgotten.
    private T? TakeKept<T>() where T : Screen
    {
        for (int i = m_kept.Count - 1; i >= 0; i--)
        {
            Screen kept = m_kept[i];
            if (kept.IsDestroyed)
            {
                m_kept.RemoveAt(i);
                continue;
            }

            if (kept.GetType() == typeof(T))
            {
                m_kept.RemoveAt(i);
                kept.SceneObject.SetActive(true);
                kept.OnReuse();
                return (T)kept;
            }
        }

        return null;
    }

    /// <summary>The template's component of type T, or nothing when the pack has no such template.</summary>
    public T? GetScreenPrefab<T>(string assetPath) where T : Screen =>
        m_assetBundleManager.GetAsset<SceneObject>(assetPath)?.GetComponent<T>();

    /// <summary>A copy of the template "{screens folder}{type name}.prefab" in the scene.</summary>
    /// <exception cref="InvalidOperationException">The pack has no such template, or it lacks a T on its root.</exception>
    public T CreateScreen<T>() where T : Screen
    {
        string path = string.Format(CultureInfo.InvariantCulture, "{0}{1}.prefab", m_screensDirectory, typeof(T).Name);
        T prefab = GetScreenPrefab<T>(path)
            ?? throw new InvalidOperationException($"{m_assetBundleManager.path}: no screen template {path} with a {typeof(T).Name} on its root");
        return SceneObject.Instantiate(prefab);
    }

    /// <summary>
    /// Checks, before any is opened, that the pack opens and holds a readable template for each screen type, with
    /// that screen on its root: a damaged pack then stops start-up instead of failing when the screen is due.
    /// </summary>
    /// <exception cref="InvalidOperationException">The message names the pack file and each screen that cannot open.</exception>
    public void CheckScreens(IEnumerable<Type> screenTypes)
    {
        ArgumentNullException.ThrowIfNull(screenTypes);
        m_assetBundleManager.EnsureLoaded();
        var missing = new List<string>();
        foreach (Type type in screenTypes)
        {
            string path = string.Format(CultureInfo.InvariantCulture, "{0}{1}.prefab", m_screensDirectory, type.Name);
            if (m_assetBundleManager.GetAsset<SceneObject>(path)?.GetComponent(type) is null)
            {
                missing.Add(path);
            }
        }

        if (missing.Count > 0)
        {
            throw new InvalidOperationException($"{m_assetBundleManager.path}: these screens are missing or cannot be read: {string.Join(", ", missing)}");
        }
    }

    /// <summary>Destroys the kept screens and unloads the screens pack.</summary>
    public void Dispose()
    {
        foreach (Screen kept in m_kept)
        {
            if (!kept.IsDestroyed)
            {
                kept.Exit();
            }
        }

        m_kept.Clear();
        m_assetBundleManager.Dispose();
    }
}
