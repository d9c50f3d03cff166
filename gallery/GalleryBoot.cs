using System;
using Engine;

namespace Gallery;

/// <summary>Starts the gallery in a scene: one canvas with the browser over every page of <see cref="GalleryPages.All"/>.</summary>
public static class GalleryBoot
{
    /// <summary>Opens the gallery's pack and builds the browser; the browser closes the pack when the scene is cleared.</summary>
    /// <exception cref="AssetPackException">The gallery's pack is missing or unreadable.</exception>
    public static GalleryBrowser Start(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MakeActive();
        GalleryAssets assets = GalleryAssets.Open(scene);
        try
        {
            var ui = new Ui(
                assets.Load<Font>("Assets/Gallery/Fonts/GameText.ttf"),
                assets.Load<Font>("Assets/Gallery/Fonts/GameDisplay.ttf"));
            scene.FontFallbacks.DefaultFont ??= ui.TextFont;
            scene.FontFallbacks.Add(assets.Load<Font>("Assets/Gallery/Fonts/GameCJK.ttf"));
            var root = new SceneObject("Gallery", scene);
            root.AddComponent<Canvas>();
            root.AddComponent<PointerReceiver>();
            GalleryBrowser browser = root.AddComponent<GalleryBrowser>();
            browser.Init(ui, assets, GalleryPages.All);
            return browser;
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }
}
