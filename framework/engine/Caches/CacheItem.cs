using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>One entry of a cache: its key, its value (for byte caches, null while not held in memory) and its expiry moment.</summary>
public class CacheItem<T>
{
    public CacheItem()
    {
    }

    public CacheItem(string key, T? value, long expiration)
    {
        this.key = key;
        this.value = value;
        this.expiration = expiration;
    }

    /// <summary>Fixed at construction, or when the entry is read from a file.</summary>
    public string? key { get; protected set; }

    public T? value { get; set; }

    /// <summary>Whole seconds since the epoch, or −1 for never.</summary>
    public long expiration { get; set; }
}

/// <summary>An entry of a <see cref="CacheData{T}"/>: stored with "key", "value" (the record's own map) and "expiration".</summary>
public class CacheItemSerializable<T> : CacheItem<T>, ISerializableData
    where T : class, ISerializableData, new()
{
    public CacheItemSerializable()
    {
    }

    public CacheItemSerializable(string key, T? value, long expiration)
        : base(key, value, expiration)
    {
    }

    public object? Serialize() => new Dictionary<string, object?>
    {
        ["key"] = key,
        ["value"] = value?.Serialize(),
        ["expiration"] = expiration,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, "a cache entry");
        key = map.GetString("key", null);
        value = map.GetSerializableData<T?>("value", null);
        expiration = map.GetLong("expiration", 0);
    }
}

/// <summary>An entry of a <see cref="CacheStorage"/>: only "key" and "expiration" are stored; the bytes lie in their own file.</summary>
public class CacheItemStorage<T> : CacheItem<T>, ISerializableData
{
    public CacheItemStorage()
    {
    }

    public CacheItemStorage(string key, T? value, long expiration)
        : base(key, value, expiration)
    {
    }

    public object? Serialize() => new Dictionary<string, object?> { ["key"] = key, ["expiration"] = expiration };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, "a cache entry");
        key = map.GetString("key", null);
        expiration = map.GetLong("expiration", 0);
    }
}
