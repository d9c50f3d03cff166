/*
 * Keeps two dictionaries as mirror images, so a lookup from either side is a single hash lookup.
 * Add writes both and RemoveByFirst erases from both; the other members only read.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A two-way map: every first value maps to one second value and back.</summary>
public class BiDictionary<TFirst, TSecond>
    where TFirst : notnull
    where TSecond : notnull
{
    private readonly Dictionary<TFirst, TSecond> m_firstToSecond = new Dictionary<TFirst, TSecond>();
    private readonly Dictionary<TSecond, TFirst> m_secondToFirst = new Dictionary<TSecond, TFirst>();

    public int Count => m_firstToSecond.Count;

    /// <summary>Adds a pair; fails when either side is already mapped.</summary>
    public void Add(TFirst first, TSecond second)
    {
        // Both sides are checked before either is written, so a refused pair leaves the maps
        // unchanged: with (1, a) stored, (1, b), (2, a) and a repeated (1, a) all throw.
        if (m_firstToSecond.ContainsKey(first) || m_secondToFirst.ContainsKey(second))
        {
            throw new ArgumentException($"The pair ({first}, {second}) collides with an existing entry.");
        }
        m_firstToSecond.Add(first, second);
        m_secondToFirst.Add(second, first);
    }

    /// <summary>
    /// On a miss the out value is the type's default, which is null for a reference type, so read
    /// it only after true.
    /// </summary>
    public bool TryGetByFirst(TFirst first, out TSecond second) => m_firstToSecond.TryGetValue(first, out second!);

    public bool TryGetBySecond(TSecond second, out TFirst first) => m_secondToFirst.TryGetValue(second, out first!);

    public TSecond GetByFirst(TFirst first)
    {
        if (!m_firstToSecond.TryGetValue(first, out TSecond? second))
        {
            throw new KeyNotFoundException($"No entry for \"{first}\".");
        }
        return second;
    }

    public TFirst GetBySecond(TSecond second)
    {
        if (!m_secondToFirst.TryGetValue(second, out TFirst? first))
        {
            throw new KeyNotFoundException($"No entry for \"{second}\".");
        }
        return first;
    }

    public bool RemoveByFirst(TFirst first)
    {
        if (!m_firstToSecond.Remove(first, out TSecond? second))
        {
            return false;
        }
        // Without this the second value would stay taken, and Add would refuse to pair it with a
        // new first value.
        m_secondToFirst.Remove(second);
        return true;
    }
}
