using System;
using System.Collections.Concurrent;

namespace Korvel.Framework;

/// <summary>
/// Carries the completions of back ends, which end on pool threads, to the game's thread: back ends post,
/// and the owner calls <see cref="Update"/> once per frame, which runs what has arrived.
/// </summary>
/// <remarks><see cref="Post"/> is safe from any thread; <see cref="Update"/> runs on the game's thread and allocates nothing when idle.</remarks>
public sealed class ServerCallbackQueue
{
    private readonly ConcurrentQueue<Action> m_pending = new ConcurrentQueue<Action>();

    /// <summary>Callbacks waiting for the next <see cref="Update"/>.</summary>
    public int pendingCount => m_pending.Count;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_pending.Enqueue(callback);
    }

    /// <summary>Runs the callbacks that were waiting when it was called; those they post wait for the next frame.</summary>
    /// <returns>How many ran.</returns>
    public int Update()
    {
        int count = m_pending.Count;
        int ran = 0;
        while (ran < count && m_pending.TryDequeue(out Action? callback))
        {
            ran++;
            callback();
        }
        return ran;
    }
}
