using System;
using System.IO;
using Engine;
using Korvel.Framework;

namespace Gallery;

/// <summary>The gallery's asset pack: its fonts, pictures, sounds and the templates of the framework widgets its pages show.</summary>
/// <remarks>Main thread only. Dispose closes the pack with everything loaded from it.</remarks>
public sealed class GalleryAssets : IDisposable
{
    public const string PackName = "gallery";

    /// <summary>The folder of the templates in the pack.</summary>
    public const string TemplatesFolder = "Assets/Gallery/Templates/";

    private readonly AssetPack m_pack;

    private GalleryAssets(AssetPack pack) => m_pack = pack;

    /// <summary>Opens "{platform}_gallery.bundle" in the scene's streaming-assets folder.</summary>
    /// <exception cref="AssetPackException">The pack is missing or unreadable.</exception>
    public static GalleryAssets Open(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        string path = System.IO.Path.Combine(scene.Platform.Folders.StreamingAssetsPath,
            AssetBundleManager.GetPlatformBundleName(PackName, scene.Platform.Device.Platform));
        return new GalleryAssets(AssetPack.Open(path, scene.Log));
    }

    /// <summary>The pack's path, for messages.</summary>
    public string Path => m_pack.Path;

    /// <summary>The asset of that name in the pack.</summary>
    /// <exception cref="InvalidOperationException">The pack holds no such asset of that type.</exception>
    public T Load<T>(string name) where T : class =>
        m_pack.Load<T>(name) ?? throw new InvalidOperationException($"{m_pack.Path}: no {typeof(T).Name} '{name}'");

    public Sprite Sprite(string name) => Load<Sprite>("Assets/Gallery/Textures/" + name);

    /// <summary>A copy of the template "Assets/Gallery/Templates/{name}.prefab" under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(string name, Transform parent)
    {
        SceneObject template = Load<SceneObject>(TemplatesFolder + name + ".prefab");
        return SceneObject.Instantiate(template, parent);
    }

    public void Dispose() => m_pack.Dispose();
}
