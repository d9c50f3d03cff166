using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The lifetime and clock of a cache: entries live <c>cacheDuration</c> seconds from their last <c>Add</c> (−1: for
/// ever), and expiry is checked by <c>Get</c> and <c>Add</c>.
/// </summary>
public abstract class Cache<T>
{
    /// <summary>The key of the entry list in a cache's file.</summary>
    public const string c_itemsKey = "items";

    private readonly long m_cacheDuration;
    private readonly Func<DateTime> m_clock;
    private long m_debugTimeTravelSeconds;

    /// <param name="clock">The device's local time; <see cref="DateTime.Now"/> when not given.</param>
    protected Cache(long cacheDuration, Func<DateTime>? clock)
    {
        if (cacheDuration < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(cacheDuration), cacheDuration, "a lifetime is −1 (for ever) or a number of seconds");
        }
        m_cacheDuration = cacheDuration;
        m_clock = clock ?? (() => DateTime.Now);
    }

    public long cacheDuration => m_cacheDuration;

    public abstract T? Get(string key);

    public abstract void Add(string key, T item);

    public abstract void Remove(string key);

    public abstract void Clear();

    public abstract bool IsFull();

    public abstract void Trim();

    public abstract void RemoveExpiredItems();

    /// <summary>The device's local time plus the debug offset.</summary>
    public DateTime GetNow() => m_clock().AddSeconds(m_debugTimeTravelSeconds);

    /// <summary>The expiry moment of an entry added now, in whole seconds since the epoch; −1 when entries never expire.</summary>
    public long GetExpiration() =>
        m_cacheDuration == -1 ? -1 : (long)(GetNow() - TimeManager.Epoch).TotalSeconds + m_cacheDuration;

    /// <summary>Moves the clock by this many seconds from the device's time (replacing an earlier offset).</summary>
    public void DebugTimeTravel(long seconds) => m_debugTimeTravelSeconds = seconds;

    protected bool IsExpired(CacheItem<T> item) =>
        m_cacheDuration != -1 && item.expiration != -1 && TimeManager.Epoch.AddSeconds(item.expiration) <= GetNow();

    /// <summary>
    /// The entries of a cache file in the file's order, the first of each key only; a file that cannot be read gives
    /// none and a warning, so a damaged file leaves the cache empty instead of failing its owner.
    /// </summary>
    protected static List<TItem> ReadItems<TItem>(string path)
        where TItem : CacheItem<T>, ISerializableData, new()
    {
        List<TItem> items = new List<TItem>();
        if (!File.Exists(path))
        {
            return items;
        }
        try
        {
            IDictionary<string, object?> map = RecordMaps.RequireMap(Json.ToObject(File.ReadAllText(path, Encoding.UTF8)), "a cache file");
            HashSet<string> keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (TItem item in SerializableDataExtensions.DeserializeList<TItem>(map.GetObject(c_itemsKey, new List<object?>())))
            {
                if (item.key is null)
                {
                    Debug.LogWarning($"the cache file {path} holds an entry without a key; it is left out");
                }
                else if (!keys.Add(item.key))
                {
                    Debug.LogWarning($"the cache file {path} holds the key \"{item.key}\" twice; the later entry is left out");
                }
                else
                {
                    items.Add(item);
                }
            }
            return items;
        }
        catch (Exception exception) when (exception is System.Text.Json.JsonException or FormatException or InvalidCastException or InvalidDataException or DecoderFallbackException)
        {
            Debug.LogWarning($"the cache file {path} could not be read, so the cache starts empty: {exception.Message}");
            return new List<TItem>();
        }
    }

    /// <summary>Writes { "items": [...] } as compact JSON through the atomic file writer, making its folder when missing.</summary>
    protected static void WriteItems(string path, List<object?> items)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        string json = Json.ToJson(new Dictionary<string, object?> { [c_itemsKey] = items }, false);
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(json));
    }
}
