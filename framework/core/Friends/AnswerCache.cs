/*
 * Keeps query answers in memory, with a dictionary for lookup by request text and a linked list
 * for order of use, newest at the front. Both share the same nodes and must change together, or
 * eviction and lookup would disagree. TryGet moves a hit to the front, and Set evicts from the
 * back. Disk is touched only by Load, which replaces the contents, and Save, so callers must call
 * both themselves.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Korvel.Framework;

/// <summary>
/// Query answers by request text, each good for a lifetime, at most a number of entries (the least recently
/// used goes first), kept in one JSON file when saved.
/// </summary>
public sealed class AnswerCache
{
    private readonly string m_filePath;
    private readonly TimeSpan m_lifetime;
    private readonly int m_capacity;
    private readonly Func<DateTimeOffset> m_now;
    private readonly LinkedList<(string request, APICall call, long expires)> m_order = new();
    /// <summary>
    /// Ordinal comparison makes requests that differ only in case separate entries.
    /// </summary>
    private readonly Dictionary<string, LinkedListNode<(string request, APICall call, long expires)>> m_entries = new(StringComparer.Ordinal);

    public AnswerCache(string filePath, TimeSpan lifetime, int capacity, Func<DateTimeOffset>? now = null)
    {
        m_filePath = filePath;
        m_lifetime = lifetime;
        m_capacity = capacity;
        m_now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public int count => m_entries.Count;

    public bool TryGet(string request, out APICall call)
    {
        if (m_entries.TryGetValue(request, out LinkedListNode<(string request, APICall call, long expires)>? node))
        {
            // Expiry is in whole Unix seconds and exclusive: an entry with expires 100 is still
            // served at 99 and dropped at 100. A hit changes the order but does not extend the
            // lifetime.
            if (node.Value.expires > m_now().ToUnixTimeSeconds())
            {
                m_order.Remove(node);
                m_order.AddFirst(node);
                call = node.Value.call;
                return true;
            }
            Remove(node);
        }
        // The null only fills the out parameter; callers must check the result before using the
        // call.
        call = null!;
        return false;
    }

    public void Set(APICall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (m_entries.TryGetValue(call.request, out LinkedListNode<(string request, APICall call, long expires)>? old))
        {
            // The old node must leave the list too, or it would linger there and its later
            // eviction would remove the new entry by key.
            Remove(old);
        }
        m_entries[call.request] = m_order.AddFirst((call.request, call, m_now().Add(m_lifetime).ToUnixTimeSeconds()));
        // With capacity 2, setting A and B, reading A, then setting C drops B. At capacity 0 the
        // new entry itself goes at once, and the check on Last ends the loop for a negative
        // capacity.
        while (m_entries.Count > m_capacity && m_order.Last is { } last)
        {
            Remove(last);
        }
    }

    public void Clear()
    {
        m_entries.Clear();
        m_order.Clear();
    }

    /// <summary>Reads the file when there is one; an unreadable file leaves the cache empty.</summary>
    public void Load()
    {
        Clear();
        if (!File.Exists(m_filePath))
        {
            return;
        }
        try
        {
            if (Json.ToObject(File.ReadAllText(m_filePath)) is not List<object?> entries)
            {
                return;
            }
            // Save writes the newest first, so reading backwards with AddFirst restores the same
            // order. Expired entries are loaded too and go when TryGet meets them.
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                IDictionary<string, object?> map = RecordMaps.MapOrEmpty(entries[i]);
                APICall call = SerializableDataExtensions.Deserialize<APICall>(map.GetObject("call", null));
                m_entries[call.request] = m_order.AddFirst((call.request, call, map.GetLong("expires", 0)));
            }
        }
        catch (Exception exception) when (exception is IOException or System.Text.Json.JsonException or FormatException or InvalidCastException or InvalidDataException)
        {
            Debug.LogWarning($"The cache {m_filePath} could not be read: {exception.Message}");
            // Drops entries read before the failure, so a broken file never leaves a partial
            // cache.
            Clear();
        }
    }

    /// <summary>Writes the entries, most recently used first.</summary>
    public void Save()
    {
        List<object?> entries = new List<object?>(m_entries.Count);
        foreach ((string _, APICall call, long expires) in m_order)
        {
            entries.Add(new Dictionary<string, object?> { ["call"] = call.Serialize(), ["expires"] = expires });
        }
        string? folder = Path.GetDirectoryName(m_filePath);
        // A bare file name has an empty folder part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Writing beside the target and then moving over it keeps the previous file intact if the
        // write fails.
        string temporary = m_filePath + ".tmp";
        File.WriteAllText(temporary, Json.ToJson(entries, false));
        File.Move(temporary, m_filePath, overwrite: true);
    }

    private void Remove(LinkedListNode<(string request, APICall call, long expires)> node)
    {
        m_order.Remove(node);
        m_entries.Remove(node.Value.request);
    }
}
