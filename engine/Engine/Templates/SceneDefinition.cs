using System.Collections.Generic;
using System;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>A ".scene" file: several root prototypes, copied together into a scene.</summary>
public sealed class SceneDefinition : Asset
{
    private readonly SceneObject[] m_roots;

    public SceneDefinition(string name, IReadOnlyList<SceneObject> roots)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(roots);
        m_roots = new SceneObject[roots.Count];
        for (int i = 0; i < m_roots.Length; i++)
        {
            m_roots[i] = roots[i];
        }
    }

    public IReadOnlyList<SceneObject> Roots => m_roots;

    /// <summary>Copies every root into <paramref name="scene"/> as a root of its own, in file order.</summary>
    public IReadOnlyList<SceneObject> Instantiate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var copies = new SceneObject[m_roots.Length];
        for (int i = 0; i < m_roots.Length; i++)
        {
            copies[i] = SceneObjectCloner.Clone(m_roots[i], scene, parent: null, worldPositionStays: false);
        }

        return copies;
    }
}
