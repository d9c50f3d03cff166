/*
 * Creates screens from prefabs in an asset bundle and gives auto-sorted ones increasing sorting
 * orders. PushScreen instantiates the prefab named after the screen's type, sorts it and then
 * enters it; PopScreen undoes the count and exits it. Dispose unloads the bundle.
 */
using System;
using System.Globalization;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>Opens screens from the screens pack, stacking their sorting orders.</summary>
public sealed class ScreenManager : IDisposable
{
    public const int c_autoSortingScreenSortOrderDelta = 100;

    private readonly string m_screensDirectory;
    private readonly AssetBundleManager m_assetBundleManager;
    private int m_autoSortedScreensCount;

    public ScreenManager(string screensDirectory, string assetBundleDirectory, string assetBundleName)
    {
        m_screensDirectory = screensDirectory;
        string path = Path.Combine(Scene.Active.Platform.Folders.StreamingAssetsPath, assetBundleDirectory, AssetBundleManager.GetPlatformBundleName(assetBundleName));
        m_assetBundleManager = new AssetBundleManager(path);
    }

    public T PushScreen<T>() where T : Screen
    {
        T screen = CreateScreen<T>();
        if (screen.IsAutoSortingEnabled())
        {
            // The first auto-sorted screen gets 0 * 100 + 100 = 100 and the second 200, leaving 99
            // free orders between neighbours.
            screen.SetSortingOrder((m_autoSortedScreensCount * c_autoSortingScreenSortOrderDelta) + c_autoSortingScreenSortOrderDelta);
            m_autoSortedScreensCount++;
        }

        // Entered last, so an override of Enter already finds the sorting order set.
        screen.Enter();
        return screen;
    }

    public void PopScreen(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.IsAutoSortingEnabled())
        {
            m_autoSortedScreensCount--;
        }

        screen.Exit();
    }

    /// <summary>
    /// Null when the bundle yields no such asset; CreateScreen turns a null into an exception
    /// naming the path.
    /// </summary>
    public T? GetScreenPrefab<T>(string assetPath) where T : Screen =>
        m_assetBundleManager.GetAsset<SceneObject>(assetPath)?.GetComponent<T>();

    public T CreateScreen<T>() where T : Screen
    {
        // The directory is joined without a separator and must end with its own: "Screens/" and a
        // type Shop give "Screens/Shop.prefab".
        string path = string.Format(CultureInfo.InvariantCulture, "{0}{1}.prefab", m_screensDirectory, typeof(T).Name);
        T prefab = GetScreenPrefab<T>(path) ?? throw new InvalidOperationException($"No screen template '{path}' in '{m_assetBundleManager.path}'.");
        return SceneObject.Instantiate(prefab);
    }

    public void Dispose() => m_assetBundleManager.Unload();
}
