using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>Pools components on scene objects: copies sit under one parent, shown when spawned, hidden when returned.</summary>
public sealed class ObjectPoolStrategySceneObject : ObjectPoolStrategy
{
    private readonly Transform m_parent;
    private int m_count;

    public ObjectPoolStrategySceneObject(Transform parent)
    {
        m_parent = parent;
    }

    /// <summary>A copy of the original's object under the parent, named after the original and a running number from 0.</summary>
    public ObjectPoolInstance? Clone(ObjectPoolInstance original)
    {
        if (original is not Component component)
        {
            m_count++;
            return null;
        }

        Component copy = SceneObject.Instantiate(component, m_parent, worldPositionStays: false);
        copy.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}{1}", component.SceneObject.Name, m_count);
        m_count++;
        return (ObjectPoolInstance)copy;
    }

    public void HandleSpawn(ObjectPoolInstance instance)
    {
        ((Component)instance).SceneObject.SetActive(true);
    }

    public void HandleUnspawn(ObjectPoolInstance instance)
    {
        var component = (Component)instance;
        component.SceneObject.SetActive(false);
        component.Transform.SetParent(m_parent, worldPositionStays: false);
    }
}
