using System;
using System.Collections;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// A map whose entries are edited in the scene: two lists of the same length, keys and values, that a template
/// sets by name, read as a dictionary. Changes through the map keep the two lists in step.
/// </summary>
/// <remarks>The lists are read into the map on first use; a key that stands twice is an error naming it.</remarks>
[Serializable]
public class SerializableDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private List<TKey> m_keys = new();
    private List<TValue> m_values = new();

    [NonSerialized]
    private Dictionary<TKey, TValue>? m_map;

    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IEnumerable<KeyValuePair<TKey, TValue>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (KeyValuePair<TKey, TValue> entry in entries)
        {
            Add(entry.Key, entry.Value);
        }
    }

    public int Count => Map.Count;

    public IEnumerable<TKey> Keys => Map.Keys;

    public IEnumerable<TValue> Values => Map.Values;

    /// <summary>The value under the key; setting it adds the entry or replaces its value.</summary>
    public TValue this[TKey key]
    {
        get => Map[key];
        set
        {
            int index = m_keys.IndexOf(key);
            if (index < 0)
            {
                Add(key, value);
                return;
            }

            m_values[index] = value;
            Map[key] = value;
        }
    }

    /// <exception cref="ArgumentException">The key is already there.</exception>
    public void Add(TKey key, TValue value)
    {
        Map.Add(key, value);
        m_keys.Add(key);
        m_values.Add(value);
    }

    public bool Remove(TKey key)
    {
        if (!Map.Remove(key))
        {
            return false;
        }

        int index = m_keys.IndexOf(key);
        m_keys.RemoveAt(index);
        m_values.RemoveAt(index);
        return true;
    }

    public bool ContainsKey(TKey key) => Map.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => Map.TryGetValue(key, out value!);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => Map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Dictionary<TKey, TValue> Map => m_map ??= Build();

    private Dictionary<TKey, TValue> Build()
    {
        if (m_keys.Count != m_values.Count)
        {
            throw new InvalidOperationException($"The map holds {m_keys.Count} keys but {m_values.Count} values; each key needs one value.");
        }

        var map = new Dictionary<TKey, TValue>(m_keys.Count);
        for (int i = 0; i < m_keys.Count; i++)
        {
            if (!map.TryAdd(m_keys[i], m_values[i]))
            {
                throw new InvalidOperationException($"The key \"{m_keys[i]}\" stands twice in the map.");
            }
        }

        return map;
    }
}
