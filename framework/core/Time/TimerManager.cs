using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Running timers by id.</summary>
public class TimerManager
{
    private readonly Dictionary<string, Timer> m_map = new();

    /// <summary>Stores and starts <paramref name="timer"/>; false, and nothing started, when <paramref name="id"/> already runs.</summary>
    public bool StartTimer(string id, Timer timer)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(timer);
        if (!m_map.TryAdd(id, timer))
        {
            return false;
        }

        timer.Start();
        return true;
    }

    /// <summary>Removes and stops the timer of <paramref name="id"/>; null when none runs under it.</summary>
    public Timer? StopTimer(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!m_map.Remove(id, out Timer? timer))
        {
            return null;
        }

        timer.Stop();
        return timer;
    }
}
