using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Stored records under text keys, with a lifetime, at most <c>size</c> entries (the least recently used goes
/// first) and one JSON file. The list runs from the most to the least recently used entry; the map finds each node.
/// </summary>
/// <remarks>Used from one thread. Nothing reads or writes the file but <see cref="Load"/> and <see cref="Save"/>.</remarks>
public class CacheData<T> : Cache<T>
    where T : class, ISerializableData, new()
{
    private readonly string m_filePath;
    private readonly long m_size;
    private readonly Dictionary<string, LinkedListNode<CacheItemSerializable<T>>> m_hash = new(StringComparer.Ordinal);
    private readonly LinkedList<CacheItemSerializable<T>> m_linkedList = new();

    /// <param name="size">The most entries kept; −1 for no bound.</param>
    public CacheData(long cacheDuration, string filePath, long size, Func<DateTime>? clock = null)
        : base(cacheDuration, clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, -1);
        m_filePath = filePath;
        m_size = size;
    }

    public int count => m_hash.Count;

    /// <summary>The keys from the most to the least recently used.</summary>
    public IEnumerable<string> keys
    {
        get
        {
            foreach (CacheItemSerializable<T> item in m_linkedList)
            {
                yield return item.key!;
            }
        }
    }

    public override T? Get(string key)
    {
        RemoveExpiredItems();
        if (!m_hash.TryGetValue(key, out LinkedListNode<CacheItemSerializable<T>>? node))
        {
            return null;
        }
        MoveToFront(node);
        return node.Value.value;
    }

    /// <summary>Adds the entry, or gives a present key the new value; either way its lifetime starts again and it becomes the most recently used.</summary>
    public override void Add(string key, T item)
    {
        ArgumentNullException.ThrowIfNull(key);
        RemoveExpiredItems();
        if (m_hash.TryGetValue(key, out LinkedListNode<CacheItemSerializable<T>>? node))
        {
            node.Value.value = item;
            node.Value.expiration = GetExpiration();
            MoveToFront(node);
        }
        else
        {
            m_hash[key] = m_linkedList.AddFirst(new CacheItemSerializable<T>(key, item, GetExpiration()));
        }
        if (IsFull())
        {
            Trim();
        }
    }

    public override void Remove(string key)
    {
        if (m_hash.Remove(key, out LinkedListNode<CacheItemSerializable<T>>? node))
        {
            m_linkedList.Remove(node);
        }
    }

    /// <summary>Forgets every entry; the file stays until the next <see cref="Save"/>.</summary>
    public override void Clear()
    {
        m_hash.Clear();
        m_linkedList.Clear();
    }

    public override bool IsFull() => m_size != -1 && m_hash.Count > m_size;

    public override void Trim()
    {
        if (m_size == -1)
        {
            return;
        }
        while (m_hash.Count > m_size && m_linkedList.Last is { } last)
        {
            m_linkedList.RemoveLast();
            m_hash.Remove(last.Value.key!);
        }
    }

    public override void RemoveExpiredItems()
    {
        if (cacheDuration == -1)
        {
            return;
        }
        List<LinkedListNode<CacheItemSerializable<T>>> expired = new List<LinkedListNode<CacheItemSerializable<T>>>();
        foreach (LinkedListNode<CacheItemSerializable<T>> node in m_hash.Values)
        {
            if (IsExpired(node.Value))
            {
                expired.Add(node);
            }
        }
        foreach (LinkedListNode<CacheItemSerializable<T>> node in expired)
        {
            m_linkedList.Remove(node);
            m_hash.Remove(node.Value.key!);
        }
    }

    /// <summary>
    /// Replaces the entries with those of the file, in its order (expired ones too; the next <c>Get</c> or
    /// <c>Add</c> drops them). A missing file changes nothing; a damaged one leaves the cache empty with a warning.
    /// </summary>
    public void Load()
    {
        if (!System.IO.File.Exists(m_filePath))
        {
            return;
        }
        Clear();
        foreach (CacheItemSerializable<T> item in ReadItems<CacheItemSerializable<T>>(m_filePath))
        {
            m_hash[item.key!] = m_linkedList.AddLast(item);
        }
    }

    /// <summary>Writes the entries, most recently used first, replacing the file in one step.</summary>
    public void Save()
    {
        List<object?> items = new List<object?>(m_hash.Count);
        foreach (CacheItemSerializable<T> item in m_linkedList)
        {
            items.Add(item.Serialize());
        }
        WriteItems(m_filePath, items);
    }

    private void MoveToFront(LinkedListNode<CacheItemSerializable<T>> node)
    {
        m_linkedList.Remove(node);
        m_linkedList.AddFirst(node);
    }
}
