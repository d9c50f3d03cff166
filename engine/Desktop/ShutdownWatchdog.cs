using System;
using System.Threading;

namespace Engine.Desktop;

/// <summary>
/// Ends the process when a step of the shutdown does not return in time. The sound device's shutdown joins its
/// thread, which waits on the sound server: a server that went away leaves it waiting for ever. Everything is
/// saved before that step, so ending the process then loses nothing.
/// </summary>
internal sealed class ShutdownWatchdog : IDisposable
{
    private readonly Timer m_timer;
    private int m_state;

    private ShutdownWatchdog(string step, TimeSpan limit, EngineLog log, Action<int> exit)
    {
        m_timer = new Timer(
            _ =>
            {
                if (Interlocked.CompareExchange(ref m_state, 1, 0) != 0)
                {
                    return;
                }

                log.LogWarning($"{step} did not end within {limit.TotalSeconds:0.##} s; the program ends without waiting for it.");
                exit(0);
            },
            null,
            limit,
            Timeout.InfiniteTimeSpan);
    }

    /// <summary>Watches the step that runs until the result is disposed; <paramref name="exit"/> ends the process.</summary>
    public static ShutdownWatchdog Start(string step, TimeSpan limit, EngineLog log, Action<int>? exit = null) =>
        new(step, limit, log ?? throw new ArgumentNullException(nameof(log)), exit ?? Environment.Exit);

    /// <summary>Whether the step overran and the exit was called.</summary>
    public bool HasFired => Volatile.Read(ref m_state) == 1;

    public void Dispose()
    {
        Interlocked.CompareExchange(ref m_state, 2, 0);
        m_timer.Dispose();
    }
}
