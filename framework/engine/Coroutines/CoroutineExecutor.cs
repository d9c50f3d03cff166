using System.Collections;
using Engine;

namespace Korvel.Framework;

/// <summary>Runs routines for code that has no component of its own, on one shared scene object made on first use.</summary>
public sealed class CoroutineExecutor : Component
{
    // NOTE: one executor per thread's active scene, so parallel tests with their own scenes stay apart.
    [System.ThreadStatic]
    private static CoroutineExecutor? s_instance;

    /// <summary>The executor of the active scene, or null before first use.</summary>
    /// <remarks>A static entry point for code with no component: the active scene is the only one it can mean.</remarks>
    public static CoroutineExecutor? Instance => s_instance is not null && !s_instance.IsDestroyed && s_instance.SceneObject.Scene == Scene.ActiveOrNull ? s_instance : null;

    /// <summary>Starts a routine on the shared executor, creating "CoroutineExecutor" first when needed.</summary>
    public static Routine StartCoroutine(IEnumerator routine)
    {
        CoroutineExecutor? executor = Instance;
        if (executor is null)
        {
            executor = new SceneObject("CoroutineExecutor").AddComponent<CoroutineExecutor>();
            s_instance = executor;
        }

        return executor.StartRoutine(routine);
    }
}
