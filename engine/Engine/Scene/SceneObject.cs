using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a <see cref="Transform"/> and components.
/// </summary>
/// <remarks>
/// An object built with <c>new SceneObject(name)</c> joins the active scene of the calling thread as a root.
/// Objects read from a template stay outside any scene (<see cref="Scene"/> is null) until instantiated;
/// they get no lifecycle calls.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    internal bool m_isDestroyed;
    internal bool m_isPendingDestroy;
    internal Scene? m_scene;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name)
        // A name alone says no scene: code that has one uses the constructor below.
        : this(name, Scene.Active)
    {
    }

    /// <summary>Creates an object at the root of <paramref name="scene"/>, or outside any scene when null.</summary>
    public SceneObject(string name, Scene? scene)
    {
        Name = name ?? string.Empty;
        Transform = new Transform();
        Transform.m_owner = this;
        m_components.Add(Transform);
        m_scene = scene;
        scene?.AddRoot(Transform);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in, or null for a template.</summary>
    public Scene? Scene => m_scene;

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself and through all its parents, and in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (m_scene is null || !m_activeSelf || m_isDestroyed)
            {
                return false;
            }

            Transform? parent = Transform.Parent;
            return parent is null || parent.SceneObject.ActiveInHierarchy;
        }
    }

    public bool IsDestroyed => m_isDestroyed || m_isPendingDestroy;

    public IReadOnlyList<Component> Components => m_components;

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }

        m_activeSelf = active;
        RefreshLivenessInTree();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        return AddComponent(component);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        }

        component.m_owner = this;
        m_components.Add(component);
        RefreshComponentLiveness(component);
        return component;
    }

    /// <summary>Adds a component without lifecycle calls; used while a template or a copy is being built.</summary>
    internal void AddComponentSilently(Component component)
    {
        component.m_owner = this;
        m_components.Add(component);
    }

    /// <summary>Destroys one component at the end of the frame (or at once outside a scene).</summary>
    public static void DestroyComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
        {
            throw new ArgumentException("A transform goes only with its object.", nameof(component));
        }

        SceneObject owner = component.SceneObject;
        if (owner.m_scene is null)
        {
            owner.m_components.Remove(component);
            component.m_isDestroyed = true;
            return;
        }

        owner.m_scene.QueueComponentDestroy(component);
    }

    internal void RemoveComponentNow(Component component)
    {
        m_components.Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T match && !m_components[i].m_isDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (type.IsInstanceOfType(m_components[i]) && !m_components[i].m_isDestroyed)
            {
                return m_components[i];
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T match && !m_components[i].m_isDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && m_scene is not null && !ActiveInHierarchy)
        {
            return null;
        }

        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject node, bool includeInactive) where T : class
    {
        if (!includeInactive && !node.m_activeSelf)
        {
            return null;
        }

        T? own = node.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        Transform transform = node.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            T? found = FindInChildren<T>(transform.GetChild(i).SceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeSelf)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame (at once outside a scene).</summary>
    public static void Destroy(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        if (sceneObject.m_scene is null)
        {
            sceneObject.Transform.SetParent(null, false);
            MarkDestroyedTree(sceneObject);
            return;
        }

        sceneObject.m_scene.QueueDestroy(sceneObject);
    }

    private static void MarkDestroyedTree(SceneObject node)
    {
        node.m_isDestroyed = true;
        foreach (Component component in node.m_components)
        {
            component.m_isDestroyed = true;
        }

        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            MarkDestroyedTree(node.Transform.GetChild(i).SceneObject);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Brings every component of this subtree to the lifecycle state its activity calls for.</summary>
    internal void RefreshLivenessInTree()
    {
        if (m_scene is null)
        {
            return;
        }

        bool active = ActiveInHierarchy;
        RefreshLivenessInTree(active);
    }

    private void RefreshLivenessInTree(bool active)
    {
        // Creation of the whole subtree comes before any enable, so components can find each other.
        if (active)
        {
            CreateTree(this);
        }

        RefreshOwn(active);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            child.RefreshLivenessInTree(active && child.m_activeSelf);
        }
    }

    private static void CreateTree(SceneObject node)
    {
        if (!node.m_activeSelf || node.m_isDestroyed)
        {
            return;
        }

        for (int i = 0; i < node.m_components.Count; i++)
        {
            Component component = node.m_components[i];
            if (!component.m_isCreated && !component.m_isDestroyed)
            {
                component.m_isCreated = true;
                component.InvokeCreate();
            }
        }

        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            CreateTree(node.Transform.GetChild(i).SceneObject);
        }
    }

    private void RefreshOwn(bool active)
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            SetLive(m_components[i], active);
        }
    }

    internal void RefreshComponentLiveness(Component component)
    {
        if (m_scene is null)
        {
            return;
        }

        bool active = ActiveInHierarchy;
        if (active && !component.m_isCreated && !component.m_isDestroyed)
        {
            component.m_isCreated = true;
            component.InvokeCreate();
        }

        SetLive(component, active);
    }

    private void SetLive(Component component, bool objectActive)
    {
        bool live = objectActive && component.Enabled && component.m_isCreated && !component.m_isDestroyed && !m_isPendingDestroy;
        if (live == component.m_isLive)
        {
            return;
        }

        component.m_isLive = live;
        if (live)
        {
            m_scene!.OnComponentLive(component);
            component.InvokeEnable();
        }
        else
        {
            component.InvokeDisable();
        }
    }

    public override string ToString() => Name;
}
