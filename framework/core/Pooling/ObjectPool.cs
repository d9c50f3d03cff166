using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// A fixed-size pool: every copy is made up front and the pool never grows. Idle instances are handed out
/// last in, first out; an exhausted pool hands out nothing.
/// </summary>
public class ObjectPool
{
    private readonly ObjectPoolInstance m_original;
    private readonly int m_size;
    private readonly ObjectPoolStrategy m_strategy;
    private readonly Stack<ObjectPoolInstance> m_unspawnedInstances;
    private readonly List<ObjectPoolInstance> m_spawnedInstances;

    /// <summary>Makes <paramref name="size"/> clones of <paramref name="original"/>; clones that come back empty are skipped.</summary>
    public ObjectPool(ObjectPoolInstance original, int size, ObjectPoolStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(strategy);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        m_original = original;
        m_size = size;
        m_strategy = strategy;
        m_unspawnedInstances = new Stack<ObjectPoolInstance>(size);
        m_spawnedInstances = new List<ObjectPoolInstance>(size);
        for (int i = 0; i < m_size; i++)
        {
            ObjectPoolInstance? clone = m_strategy.Clone(m_original);
            if (clone != null)
            {
                m_unspawnedInstances.Push(clone);
            }
        }
    }

    /// <summary>An idle instance, now shown and in use, or nothing when none is idle.</summary>
    public ObjectPoolInstance? Spawn()
    {
        if (!m_unspawnedInstances.TryPop(out ObjectPoolInstance? instance))
        {
            return null;
        }
        m_spawnedInstances.Add(instance);
        m_strategy.HandleSpawn(instance);
        return instance;
    }

    /// <summary>Resets, idles and hides an instance in use; an instance not in use is ignored.</summary>
    public void Unspawn(ObjectPoolInstance instance)
    {
        if (!m_spawnedInstances.Remove(instance))
        {
            return;
        }
        instance.Reset();
        m_unspawnedInstances.Push(instance);
        m_strategy.HandleUnspawn(instance);
    }
}
