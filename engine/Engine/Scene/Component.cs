using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in this order, all on the main thread:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is first on an object that is active in the scene
/// (at once for <see cref="SceneObject.AddComponent{T}"/> on an active object; after the whole tree is built
/// for an instantiated template; when an inactive object is first activated).</item>
/// <item><see cref="OnEnable"/> each time the component becomes live: created, enabled and its object active.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame that begins while it is live.</item>
/// <item><see cref="OnUpdate"/> then <see cref="OnLateUpdate"/> every frame while live.</item>
/// <item><see cref="OnDisable"/> each time it stops being live (disabled, deactivated or destroyed).</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which its object was destroyed, if it was created.</item>
/// </list>
/// Components that become live during a frame start at the next frame. <see cref="OnAppPause"/> and
/// <see cref="OnAppQuit"/> reach every created component of the scene when the host reports them.
/// </remarks>
public abstract class Component
{
    private bool m_enabled = true;
    internal SceneObject? m_owner;
    internal bool m_isCreated;
    internal bool m_isLive;
    internal bool m_isStarted;
    internal bool m_inUpdateList;
    internal bool m_isDestroyed;
    internal List<Routine>? m_routines;

    /// <summary>The object that holds this component.</summary>
    public SceneObject SceneObject => m_owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene of the object; throws for components of a template that is not in a scene.</summary>
    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a scene.");

    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            m_owner?.RefreshComponentLiveness(this);
        }
    }

    /// <summary>Created, enabled, and on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => m_isLive;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => m_isDestroyed || (m_owner?.IsDestroyed ?? false);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine that advances once per frame and stops when this component's object is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Scene scene = Scene;
        var handle = new Routine(this, routine);
        m_routines ??= new List<Routine>();
        m_routines.Add(handle);
        scene.Routines.Add(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (m_routines is null)
        {
            return;
        }

        for (int i = 0; i < m_routines.Count; i++)
        {
            m_routines[i].Stop();
        }

        m_routines.Clear();
    }

    internal void RemoveRoutine(Routine routine) => m_routines?.Remove(routine);

    // The engine calls the lifecycle through these, so subclasses in other assemblies override plain protected members.
    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnable() => OnEnable();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate(float deltaTime) => OnUpdate(deltaTime);

    internal void InvokeLateUpdate(float deltaTime) => OnLateUpdate(deltaTime);

    internal void InvokeDisable() => OnDisable();

    internal void InvokeDestroy() => OnDestroy();

    internal void InvokeAppPause(bool isPaused) => OnAppPause(isPaused);

    internal void InvokeAppQuit() => OnAppQuit();

    internal void InvokeCloned(Component original) => OnCloned(original);

    /// <summary>Called once when the component first lives on an active object of a scene.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, at the start of the first frame while live, before the first <see cref="OnUpdate"/>.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Called every frame while live, with the frame's scaled delta time in seconds.</summary>
    protected virtual void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Called every frame while live, after every update, routine and tween of the frame.</summary>
    protected virtual void OnLateUpdate(float deltaTime)
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once, at the end of the frame in which the object was destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>The host paused (true) or resumed (false) the app.</summary>
    protected virtual void OnAppPause(bool isPaused)
    {
    }

    /// <summary>The host is about to quit the app.</summary>
    protected virtual void OnAppQuit()
    {
    }

    /// <summary>
    /// Called on a copy made by <c>SceneObject.Instantiate</c> after its fields were copied,
    /// before any lifecycle call. Components whose state is not plain fields override it.
    /// </summary>
    protected virtual void OnCloned(Component original)
    {
    }

    public override string ToString() => $"{GetType().Name} ({m_owner?.Name ?? "detached"})";
}
