using System;
using System.Collections.Generic;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>The screen manager of a page, on its own handle of the gallery's pack, and the names of its open screens for scripts.</summary>
internal sealed class PageScreens : IDisposable
{
    private readonly List<Screen> m_open = new();

    public PageScreens(GalleryAssets assets)
    {
        Manager = new ScreenManager(GalleryAssets.TemplatesFolder, new AssetBundleManager(assets.Path));
    }

    public ScreenManager Manager { get; }

    public T Push<T>() where T : Screen
    {
        T screen = Manager.PushScreen<T>();
        m_open.Add(screen);
        return screen;
    }

    public void Pop(Screen screen)
    {
        m_open.Remove(screen);
        Manager.PopScreen(screen);
    }

    /// <summary>Stops tracking a screen that its owner pops through <see cref="Manager"/> itself.</summary>
    public void Forget(Screen screen) => m_open.Remove(screen);

    /// <summary>The type names of the open screens, top first.</summary>
    public JsonArray Names()
    {
        var names = new JsonArray();
        for (int i = m_open.Count - 1; i >= 0; i--)
        {
            names.Add(m_open[i].GetType().Name);
        }

        return names;
    }

    public void Dispose()
    {
        for (int i = m_open.Count - 1; i >= 0; i--)
        {
            Manager.PopScreen(m_open[i]);
        }

        m_open.Clear();
        Manager.Dispose();
    }
}
