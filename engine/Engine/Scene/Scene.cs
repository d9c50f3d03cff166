using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

/// <summary>
/// The tree of scene objects and the frame loop that drives it, with the services its components use.
/// </summary>
/// <remarks>
/// One frame, in order: input is taken in and the <see cref="FramePhase.AfterInput"/> systems run (pointer events
/// reach buttons); components that became live start; every live component updates; routines advance; the
/// <see cref="FramePhase.AfterRoutines"/> systems run (tweens advance); scheduled steps run; late updates; the
/// <see cref="FramePhase.AfterLateUpdate"/> systems run (layout groups and canvases lay out); end-of-frame routines
/// run; destroyed objects go. Adds and removes of components take effect at these boundaries, never under an
/// iteration. The scene builds none of its systems: it is given them (see <see cref="AddSystem"/>), so this folder
/// knows nothing of the UI, tweens, sound or text that sit on top of it.
/// </remarks>
public sealed class Scene
{
    /// <summary>The reference canvas every screen is laid out on, in units.</summary>
    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    [ThreadStatic]
    private static Scene? s_active;

    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> s_overrides = new();

    private readonly List<Transform> m_roots = new();
    private readonly List<Component> m_toStart = new();
    private readonly List<Component> m_starting = new();
    private readonly List<Component> m_updaters = new();
    private readonly List<SceneObject> m_toDestroy = new();
    private readonly List<Component> m_componentsToDestroy = new();
    private readonly List<Component> m_scratch = new();
    private readonly List<ISceneSystem> m_systems = new();
    private readonly Action m_advanceRoutines;
    private readonly Action m_runScheduler;
    private readonly Action m_advanceEndOfFrameRoutines;
    private bool m_inFrame;

    public Scene(IPlatform platform, EngineLog log, EngineRandom random)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Random = random ?? throw new ArgumentNullException(nameof(random));
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);

        // Cached once: the frame loop must not allocate.
        m_advanceRoutines = () => Routines.Advance(false);
        m_runScheduler = Scheduler.Run;
        m_advanceEndOfFrameRoutines = () => Routines.Advance(true);
        MakeActive();
    }

    /// <summary>The scene that code on this thread works in: new objects join it, tweens run in it.</summary>
    public static Scene Active => s_active ?? throw new InvalidOperationException("No scene is active on this thread; create a host or a Scene first.");

    public static Scene? ActiveOrNull => s_active;

    public IPlatform Platform { get; }

    public EngineLog Log { get; }

    public EngineRandom Random { get; }

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>Steps run after a delay, at the next frame, on a condition or when a tween or animation ends.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The systems this scene was given, in the order they were added.</summary>
    public IReadOnlyList<ISceneSystem> Systems => m_systems;

    /// <summary>When true, an exception thrown by a component is rethrown after it is logged (tests want this).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<Transform> Roots => m_roots;

    internal List<Transform> RootList => m_roots;

    /// <summary>Gives the scene a system; it runs at its <see cref="ISceneSystem.Phase"/> from the next frame on.</summary>
    /// <exception cref="InvalidOperationException">The scene has a system of the same type already.</exception>
    public void AddSystem(ISceneSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (FindSystem(system.GetType()) is not null)
        {
            throw new InvalidOperationException($"The scene has a {system.GetType().Name} already.");
        }

        m_systems.Add(system);
    }

    /// <summary>The scene's system of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The scene was built without one.</exception>
    public T GetSystem<T>() where T : class, ISceneSystem =>
        FindSystem<T>() ?? throw new InvalidOperationException(
            $"This scene has no {typeof(T).Name}; build it with the engine's scene builder (SceneBuilder.CreateDefault) or add one with AddSystem.");

    /// <summary>The scene's system of type <typeparamref name="T"/>, or null.</summary>
    public T? FindSystem<T>() where T : class, ISceneSystem
    {
        // A handful of systems: a scan is quicker than a lookup and allocates nothing.
        for (int i = 0; i < m_systems.Count; i++)
        {
            if (m_systems[i] is T system)
            {
                return system;
            }
        }

        return null;
    }

    private ISceneSystem? FindSystem(Type type)
    {
        foreach (ISceneSystem system in m_systems)
        {
            if (system.GetType() == type)
            {
                return system;
            }
        }

        return null;
    }

    /// <summary>Makes this scene the one that new objects and tweens on this thread belong to.</summary>
    public void MakeActive() => s_active = this;

    /// <summary>Finds an object by a path from the roots, such as "Canvas/Panel/Buy".</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (Transform root in m_roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            Transform? found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    /// <param name="realtimeSinceStartup">The host's real clock; the sum of the frame times when null.</param>
    public void RunFrame(float deltaTime, double? realtimeSinceStartup = null)
    {
        if (m_inFrame)
        {
            throw new InvalidOperationException("A frame cannot start inside another frame.");
        }

        MakeActive();
        m_inFrame = true;
        try
        {
            Time.Advance(deltaTime, realtimeSinceStartup ?? (Time.RealtimeSinceStartup + deltaTime));
            Input.BeginFrame();
            RunSystems(FramePhase.AfterInput);
            StartPending();
            float dt = Time.DeltaTime;
            int count = m_updaters.Count;
            for (int i = 0; i < count; i++)
            {
                Component component = m_updaters[i];
                if (component.m_isLive && component.m_isStarted)
                {
                    RunGuarded(component, dt, late: false);
                }
            }

            Guard(m_advanceRoutines, "routines");
            RunSystems(FramePhase.AfterRoutines);
            Guard(m_runScheduler, "scheduled steps");
            count = m_updaters.Count;
            for (int i = 0; i < count; i++)
            {
                Component component = m_updaters[i];
                if (component.m_isLive && component.m_isStarted)
                {
                    RunGuarded(component, dt, late: true);
                }
            }

            RunSystems(FramePhase.AfterLateUpdate);
            Guard(m_advanceEndOfFrameRoutines, "end-of-frame routines");
            ProcessDestroyQueue();
            m_updaters.RemoveAll(static c =>
            {
                if (c.m_isLive)
                {
                    return false;
                }

                c.m_inUpdateList = false;
                return true;
            });
        }
        finally
        {
            m_inFrame = false;
        }
    }

    /// <summary>Lays out canvases and layout groups now, outside a frame (after building a screen in a test).</summary>
    public void RunLayout() => RunSystems(FramePhase.AfterLateUpdate);

    /// <summary>Tells every created component that the app was paused or resumed.</summary>
    public void BroadcastPause(bool isPaused)
    {
        MakeActive();
        CollectCreated(m_scratch);
        foreach (Component component in m_scratch)
        {
            Guard(() => component.InvokeAppPause(isPaused), component.ToString());
        }

        m_scratch.Clear();
    }

    /// <summary>Why the app stopped before it could show anything to the player, or null; see <see cref="FailStartup"/>.</summary>
    public string? StartupFailure { get; private set; }

    /// <summary>
    /// Stops an app that cannot start and has no screen to say why: the message is logged, the platform asked to
    /// quit, and the program that runs the host prints <see cref="StartupFailure"/> and exits with an error code.
    /// </summary>
    public void FailStartup(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        StartupFailure ??= message;
        Log.LogError(message);
        Platform.Quit();
    }

    /// <summary>Tells every created component that the app is about to quit.</summary>
    public void BroadcastQuit()
    {
        MakeActive();
        CollectCreated(m_scratch);
        foreach (Component component in m_scratch)
        {
            Guard(component.InvokeAppQuit, component.ToString());
        }

        m_scratch.Clear();
    }

    /// <summary>Destroys every root object now; the scene is empty afterwards.</summary>
    public void Clear()
    {
        foreach (Transform root in m_roots.ToArray())
        {
            SceneObject.Destroy(root.SceneObject);
        }

        ProcessDestroyQueue();
    }

    private void CollectCreated(List<Component> results)
    {
        foreach (Transform root in m_roots)
        {
            CollectCreated(root, results);
        }
    }

    private static void CollectCreated(Transform node, List<Component> results)
    {
        foreach (Component component in node.SceneObject.Components)
        {
            if (component.m_isCreated && !component.m_isDestroyed)
            {
                results.Add(component);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectCreated(node.GetChild(i), results);
        }
    }

    internal void AddRoot(Transform root) => m_roots.Add(root);

    internal void RemoveRoot(Transform root) => m_roots.Remove(root);

    internal int RootIndexOf(Transform root) => m_roots.IndexOf(root);

    internal void OnComponentLive(Component component)
    {
        if (!component.m_isStarted && !m_toStart.Contains(component))
        {
            m_toStart.Add(component);
        }

        if (component.m_inUpdateList)
        {
            return;
        }

        (bool update, bool late) = s_overrides.GetOrAdd(component.GetType(), static type => (Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate")));
        if (update || late)
        {
            component.m_inUpdateList = true;
            m_updaters.Add(component);
        }
    }

    private static bool Overrides(Type type, string methodName)
    {
        MethodInfo? method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }

    internal void QueueDestroy(SceneObject sceneObject)
    {
        MarkPendingDestroy(sceneObject);
        m_toDestroy.Add(sceneObject);
        if (!m_inFrame)
        {
            // Outside a frame (a host tearing down, a test) nothing waits for a frame's end.
            ProcessDestroyQueue();
        }
    }

    internal void QueueComponentDestroy(Component component)
    {
        if (!m_componentsToDestroy.Contains(component))
        {
            m_componentsToDestroy.Add(component);
        }

        if (!m_inFrame)
        {
            ProcessDestroyQueue();
        }
    }

    private static void MarkPendingDestroy(SceneObject node)
    {
        node.m_isPendingDestroy = true;
        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            MarkPendingDestroy(node.Transform.GetChild(i).SceneObject);
        }
    }

    private void StartPending()
    {
        if (m_toStart.Count == 0)
        {
            return;
        }

        m_starting.AddRange(m_toStart);
        m_toStart.Clear();
        foreach (Component component in m_starting)
        {
            if (component.m_isLive && !component.m_isStarted)
            {
                component.m_isStarted = true;
                Guard(component.InvokeStart, component.ToString());
            }
        }

        m_starting.Clear();
    }

    private void ProcessDestroyQueue()
    {
        while (m_componentsToDestroy.Count > 0)
        {
            Component component = m_componentsToDestroy[^1];
            m_componentsToDestroy.RemoveAt(m_componentsToDestroy.Count - 1);
            DestroyComponentNow(component);
            component.m_owner?.RemoveComponentNow(component);
        }

        // Destroying may queue more (OnDestroy destroying others): run until nothing is left.
        while (m_toDestroy.Count > 0)
        {
            SceneObject sceneObject = m_toDestroy[^1];
            m_toDestroy.RemoveAt(m_toDestroy.Count - 1);
            if (sceneObject.m_isDestroyed)
            {
                continue;
            }

            DestroyTree(sceneObject);
            sceneObject.Transform.DetachFromParentSilently();
            RemoveRoot(sceneObject.Transform);
        }
    }

    private void DestroyTree(SceneObject node)
    {
        for (int i = node.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(node.Transform.GetChild(i).SceneObject);
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponentNow(components[i]);
        }

        node.m_isDestroyed = true;
        node.m_scene = null;
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.m_isDestroyed)
        {
            return;
        }

        if (component.m_isLive)
        {
            component.m_isLive = false;
            Guard(component.InvokeDisable, component.ToString());
        }

        component.m_isDestroyed = true;
        component.StopAllRoutines();
        if (component.m_isCreated)
        {
            Guard(component.InvokeDestroy, component.ToString());
        }
    }

    private void RunGuarded(Component component, float deltaTime, bool late)
    {
        try
        {
            if (late)
            {
                component.InvokeLateUpdate(deltaTime);
            }
            else
            {
                component.InvokeUpdate(deltaTime);
            }
        }
        catch (Exception exception) when (!RethrowExceptions)
        {
            Log.LogException(exception);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < m_systems.Count; i++)
        {
            ISceneSystem system = m_systems[i];
            if (system.Phase != phase)
            {
                continue;
            }

            try
            {
                system.RunFrame();
            }
            catch (Exception exception) when (!RethrowExceptions)
            {
                Log.LogException(new InvalidOperationException($"{system.Name}: {exception.Message}", exception));
            }
        }
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception exception) when (!RethrowExceptions)
        {
            Log.LogException(new InvalidOperationException($"{what}: {exception.Message}", exception));
        }
    }
}
