using System;

namespace Engine.Templates;

/// <summary>Finds the assets a template names, in the pack the template is loaded from.</summary>
public interface IAssetResolver
{
    /// <summary>The asset of lower-cased <paramref name="name"/> loaded as <paramref name="type"/>, or null when the pack has none.</summary>
    object? Load(string name, Type type);
}
