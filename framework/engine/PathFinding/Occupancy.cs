using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>What a world grid asks of the world: does anything solid overlap this box?</summary>
public interface IOccupancyQuery
{
    /// <summary>True when an enabled collider overlaps the open box (touching its faces is not overlapping).</summary>
    bool IsOccupied(Vector3 centre, Vector3 halfExtents);
}

/// <summary>
/// A solid axis-aligned box in world units (x and z on the ground, y up): <c>m_center</c>, offset by the object's
/// position, and <c>m_size</c>. A disabled collider, or one on an inactive object, blocks nothing.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 m_center;
    private Vector3 m_size = Vector3.One;

    public Vector3 Center
    {
        get => m_center;
        set => m_center = value;
    }

    public Vector3 Size
    {
        get => m_size;
        set => m_size = value;
    }

    public bool IsSolid => Enabled && SceneObject.ActiveInHierarchy;

    public bool Overlaps(Vector3 centre, Vector3 halfExtents)
    {
        Vector3 delta = Vector3.Abs(centre - (Transform.Position + m_center));
        Vector3 reach = halfExtents + (Vector3.Abs(m_size) * 0.5f);
        return delta.X < reach.X && delta.Y < reach.Y && delta.Z < reach.Z;
    }
}

/// <summary>The box colliders of a scene, gathered again at each <see cref="Refresh"/>.</summary>
public sealed class SceneColliders : IOccupancyQuery
{
    private readonly Scene m_scene;
    private readonly List<BoxCollider> m_colliders = new();
    private readonly List<BoxCollider> m_found = new();

    public SceneColliders(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        m_scene = scene;
    }

    /// <summary>Finds the colliders now in the scene.</summary>
    public void Refresh()
    {
        m_colliders.Clear();
        foreach (Transform root in m_scene.Roots)
        {
            root.SceneObject.GetComponentsInChildren(m_found, includeInactive: false);
            m_colliders.AddRange(m_found);
        }
    }

    public bool IsOccupied(Vector3 centre, Vector3 halfExtents)
    {
        foreach (BoxCollider collider in m_colliders)
        {
            if (collider.IsSolid && collider.Overlaps(centre, halfExtents))
            {
                return true;
            }
        }

        return false;
    }
}
