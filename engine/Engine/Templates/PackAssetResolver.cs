using System;

namespace Engine;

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
    internal static void RegisterLoaders(Action<string, Type, Func<AssetLoadContext, object>> register)
    {
        register(".prefab", typeof(SceneObject), static c => TemplateLoader.Load(c.Name, c.Bytes, typeof(SceneObject), new PackAssetResolver(c)));
        register(".prefab", typeof(TemplateAsset), static c => TemplateLoader.LoadPrefab(c.Name, c.Bytes, new PackAssetResolver(c)));
        register(".scene", typeof(SceneDefinition), static c => TemplateLoader.LoadScene(c.Name, c.Bytes, new PackAssetResolver(c)));
    }
}
