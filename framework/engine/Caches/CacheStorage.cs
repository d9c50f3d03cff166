using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Byte arrays under text keys, one file per key in a folder (a key may hold sub-folders), with a lifetime, at most
/// <c>size</c> entries, a bound on the bytes held in memory, and a JSON manifest of keys and expiry moments. Keys are
/// storage names (<see cref="StorageKey"/>): a rooted key or one with ".." is refused, so no entry lies outside the folder.
/// </summary>
/// <remarks>Used from one thread. Values are written by <see cref="Add"/> through the atomic file writer; the manifest by <see cref="Save"/>.</remarks>
public class CacheStorage : Cache<byte[]>
{
    /// <summary>Logged with the path when an entry's file has vanished.</summary>
    public const string c_fileDoesNotExist = "file does not exist at ";

    private readonly string m_manifestFilePath;
    private readonly string m_directoryPath;
    private readonly long m_size;
    private readonly long m_loadedMemorySizeMax;
    private readonly Dictionary<string, LinkedListNode<CacheItemStorage<byte[]>>> m_hash = new(StringComparer.Ordinal);
    private readonly LinkedList<CacheItemStorage<byte[]>> m_linkedList = new();
    private long m_loadedMemorySize;

    /// <param name="size">The most entries kept; −1 for no bound.</param>
    /// <param name="loadedMemorySizeMax">The most bytes of values held in memory; −1 for no bound.</param>
    public CacheStorage(long cacheDuration, string manifestFilePath, string directoryPath, long size, long loadedMemorySizeMax, Func<DateTime>? clock = null)
        : base(cacheDuration, clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(manifestFilePath);
        ArgumentException.ThrowIfNullOrEmpty(directoryPath);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, -1);
        ArgumentOutOfRangeException.ThrowIfLessThan(loadedMemorySizeMax, -1);
        m_manifestFilePath = manifestFilePath;
        m_directoryPath = Path.GetFullPath(directoryPath);
        m_size = size;
        m_loadedMemorySizeMax = loadedMemorySizeMax;
    }

    public int count => m_hash.Count;

    /// <summary>The total length of the values held in memory.</summary>
    public long loadedMemorySize => m_loadedMemorySize;

    /// <summary>The keys from the most to the least recently used.</summary>
    public IEnumerable<string> keys
    {
        get
        {
            foreach (CacheItemStorage<byte[]> item in m_linkedList)
            {
                yield return item.key!;
            }
        }
    }

    /// <summary>The value, read from its file when not in memory; the memory bound holds again when it returns.</summary>
    public override byte[]? Get(string key)
    {
        RemoveExpiredItems();
        if (!m_hash.TryGetValue(key, out LinkedListNode<CacheItemStorage<byte[]>>? node))
        {
            return null;
        }
        byte[]? value = node.Value.value;
        if (value is null)
        {
            string path = PathOf(key);
            if (File.Exists(path))
            {
                value = File.ReadAllBytes(path);
                node.Value.value = value;
                m_loadedMemorySize += value.Length;
            }
            else
            {
                Debug.LogWarning(c_fileDoesNotExist + path);
            }
        }
        MoveToFront(node);
        if (IsLoadedMemorySizeFull())
        {
            TrimLoadedMemory();
        }
        return value;
    }

    /// <summary>Writes the bytes to the key's file and holds them; a present key gets the new bytes. Its lifetime starts again.</summary>
    /// <exception cref="ArgumentException">The key is rooted, climbs out with "..", or is otherwise no storage name.</exception>
    public override void Add(string key, byte[] item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string path = PathOf(key);
        RemoveExpiredItems();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, item);
        if (m_hash.TryGetValue(key, out LinkedListNode<CacheItemStorage<byte[]>>? node))
        {
            Unload(node.Value);
            node.Value.value = item;
            node.Value.expiration = GetExpiration();
            MoveToFront(node);
        }
        else
        {
            m_hash[key] = m_linkedList.AddFirst(new CacheItemStorage<byte[]>(key, item, GetExpiration()));
        }
        m_loadedMemorySize += item.Length;
        if (IsFull())
        {
            Trim();
        }
        if (IsLoadedMemorySizeFull())
        {
            TrimLoadedMemory();
        }
    }

    /// <summary>Forgets the entry and deletes its file; an absent key logs a warning.</summary>
    public override void Remove(string key)
    {
        if (!m_hash.TryGetValue(key, out LinkedListNode<CacheItemStorage<byte[]>>? node))
        {
            Debug.LogWarning("cache does not contain key " + key);
            return;
        }
        Drop(node);
    }

    /// <summary>Deletes the folder and the manifest and forgets every entry.</summary>
    public override void Clear()
    {
        if (Directory.Exists(m_directoryPath))
        {
            Directory.Delete(m_directoryPath, recursive: true);
        }
        if (File.Exists(m_manifestFilePath))
        {
            File.Delete(m_manifestFilePath);
        }
        m_hash.Clear();
        m_linkedList.Clear();
        m_loadedMemorySize = 0;
    }

    public override bool IsFull() => m_size != -1 && m_hash.Count > m_size;

    public bool IsLoadedMemorySizeFull() => m_loadedMemorySizeMax != -1 && m_loadedMemorySize > m_loadedMemorySizeMax;

    public override void Trim()
    {
        if (m_size == -1)
        {
            return;
        }
        while (m_hash.Count > m_size && m_linkedList.Last is { } last)
        {
            Drop(last);
        }
    }

    /// <summary>Drops values from memory, least recently used first, until the bound holds; the entries and files stay.</summary>
    public void TrimLoadedMemory()
    {
        if (m_loadedMemorySizeMax == -1)
        {
            return;
        }
        for (LinkedListNode<CacheItemStorage<byte[]>>? node = m_linkedList.Last; m_loadedMemorySize > m_loadedMemorySizeMax; node = node.Previous)
        {
            if (node is null)
            {
                Debug.LogWarning("current node is null");
                return;
            }
            Unload(node.Value);
        }
    }

    public override void RemoveExpiredItems()
    {
        if (cacheDuration == -1)
        {
            return;
        }
        List<LinkedListNode<CacheItemStorage<byte[]>>> expired = new List<LinkedListNode<CacheItemStorage<byte[]>>>();
        foreach (LinkedListNode<CacheItemStorage<byte[]>> node in m_hash.Values)
        {
            if (IsExpired(node.Value))
            {
                expired.Add(node);
            }
        }
        foreach (LinkedListNode<CacheItemStorage<byte[]>> node in expired)
        {
            Drop(node);
        }
    }

    /// <summary>
    /// Replaces the entries with those of the manifest, in its order; no value is read until asked for. A missing
    /// manifest changes nothing; a damaged one leaves the cache empty with a warning, and entries whose key is no
    /// storage name are left out.
    /// </summary>
    public void Load()
    {
        if (!File.Exists(m_manifestFilePath))
        {
            return;
        }
        m_hash.Clear();
        m_linkedList.Clear();
        m_loadedMemorySize = 0;
        foreach (CacheItemStorage<byte[]> item in ReadItems<CacheItemStorage<byte[]>>(m_manifestFilePath))
        {
            if (!StorageKey.IsValid(item.key))
            {
                Debug.LogWarning($"the cache manifest {m_manifestFilePath} names \"{item.key}\", which is not a file inside the cache's folder; it is left out");
                continue;
            }
            m_hash[item.key!] = m_linkedList.AddLast(item);
        }
    }

    /// <summary>Writes the manifest, most recently used first, replacing the file in one step; the value files are written by <see cref="Add"/>.</summary>
    public void Save()
    {
        List<object?> items = new List<object?>(m_hash.Count);
        foreach (CacheItemStorage<byte[]> item in m_linkedList)
        {
            items.Add(item.Serialize());
        }
        WriteItems(m_manifestFilePath, items);
    }

    private void Drop(LinkedListNode<CacheItemStorage<byte[]>> node)
    {
        string path = PathOf(node.Value.key!);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        Unload(node.Value);
        m_linkedList.Remove(node);
        m_hash.Remove(node.Value.key!);
    }

    private void Unload(CacheItemStorage<byte[]> item)
    {
        if (item.value is not null)
        {
            m_loadedMemorySize -= item.value.Length;
            item.value = null;
        }
    }

    private void MoveToFront(LinkedListNode<CacheItemStorage<byte[]>> node)
    {
        m_linkedList.Remove(node);
        m_linkedList.AddFirst(node);
    }

    private string PathOf(string key) => Path.Combine(m_directoryPath, StorageKey.Check(key).Replace('/', Path.DirectorySeparatorChar));
}
