/*
 * Links template loading to asset packs. A module initializer registers the loaders for ".prefab"
 * and ".scene" entries, and each loader call wraps its own load context in a new resolver, so the
 * assets a template names are looked up in the pack that the template itself came from.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>Lets a template read from a pack find the other assets of that pack.</summary>
internal sealed class PackAssetResolver : IAssetResolver
{
    private readonly AssetLoadContext m_context;

    internal PackAssetResolver(AssetLoadContext context)
    {
        m_context = context;
    }

    public object? Load(string name, Type type) => m_context.Pack.Load(name, type);

    /// <summary>Registers the template loaders with the pack's loader registry.</summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine's folders register their asset types with the packs' registry, below them, when the engine loads.")]
    internal static void RegisterLoaders()
    {
        // The ".prefab" extension is registered once per result type: SceneObject goes through
        // Load, TemplateAsset through LoadPrefab.
        AssetLoaders.Register(".prefab", typeof(SceneObject), static c => TemplateLoader.Load(c.Name, c.Bytes, typeof(SceneObject), new PackAssetResolver(c)));
        AssetLoaders.Register(".prefab", typeof(TemplateAsset), static c => TemplateLoader.LoadPrefab(c.Name, c.Bytes, new PackAssetResolver(c)));
        AssetLoaders.Register(".scene", typeof(SceneDefinition), static c => TemplateLoader.LoadScene(c.Name, c.Bytes, new PackAssetResolver(c)));
    }
}
