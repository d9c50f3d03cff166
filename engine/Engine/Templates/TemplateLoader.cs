using System;

namespace Engine.Templates;

/// <summary>
/// Turns the bytes of ".prefab" and ".scene" pack entries into assets; the asset loader registry calls it
/// with the pack as the resolver of the assets the file names.
/// </summary>
public static class TemplateLoader
{
    public const string PrefabExtension = ".prefab";
    public const string SceneExtension = ".scene";

    public static TemplateAsset LoadPrefab(string name, ReadOnlyMemory<byte> bytes, IAssetResolver? assets, ComponentTypes? types = null)
    {
        SceneObject root = new TemplateReader(assets, types).ReadPrefab(name, bytes);
        return new TemplateAsset(name, root);
    }

    public static SceneDefinition LoadScene(string name, ReadOnlyMemory<byte> bytes, IAssetResolver? assets, ComponentTypes? types = null)
    {
        return new SceneDefinition(name, new TemplateReader(assets, types).ReadScene(name, bytes));
    }

    /// <summary>Reads a template entry as the type asked for: the prototype root for SceneObject, else the asset.</summary>
    public static object Load(string name, ReadOnlyMemory<byte> bytes, Type type, IAssetResolver? assets, ComponentTypes? types = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (name.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase))
        {
            return LoadScene(name, bytes, assets, types);
        }

        TemplateAsset asset = LoadPrefab(name, bytes, assets, types);
        if (type == typeof(SceneObject))
        {
            return asset.Root;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return asset.Root.GetComponent(type)
                ?? throw new TemplateException($"{name}: the root object has no {type.FullName}");
        }

        return asset;
    }
}
