using System;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>A ".prefab" file of a pack: a detached prototype tree that copies are made from.</summary>
public sealed class TemplateAsset : Asset
{
    public TemplateAsset(string name, SceneObject root)
        : base(name)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
    }

    /// <summary>The prototype's root; it lives in no scene and gets no lifecycle calls.</summary>
    public SceneObject Root { get; }

    /// <summary>Copies the prototype into the active scene (or under <paramref name="parent"/>'s scene).</summary>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        SceneObject.Instantiate(Root, parent, worldPositionStays);
}
