using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Turns records, lists and maps of records into the dictionary form and back.</summary>
public static class SerializableDataExtensions
{
    /// <summary>A new T that has read <paramref name="data"/>.</summary>
    public static T Deserialize<T>(object? data)
        where T : ISerializableData, new()
    {
        T record = new T();
        record.Deserialize(data);
        return record;
    }

    /// <summary>One new T per entry of an untyped list, in order; any other value gives an empty list.</summary>
    public static List<T> DeserializeList<T>(object? data)
        where T : ISerializableData, new()
    {
        if (data is not List<object?> entries)
        {
            return new List<T>();
        }
        List<T> records = new List<T>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            records.Add(DataPathException.ReadAt(i, entries[i], Deserialize<T>));
        }
        return records;
    }

    /// <summary>A new instance of the class that <paramref name="mapper"/> names under <paramref name="key"/>, filled from the map.</summary>
    /// <exception cref="DataPathException">The stored type name is missing or unknown to the mapper, or names a class of another kind.</exception>
    public static T Deserialize<T>(object? data, string key, BiDictionary<string, Type> mapper)
        where T : class, ISerializableData
    {
        string? typeName = (data as IDictionary<string, object?>).GetString(key, null);
        if (typeName is null || !mapper.TryGetByFirst(typeName, out Type? type))
        {
            throw new DataPathException(key, typeName is null ? "no type name is stored" : $"no record class is mapped for the type name \"{typeName}\"");
        }
        if (Activator.CreateInstance(type) is not T record)
        {
            throw new DataPathException(key, $"the class {type.FullName} mapped for \"{typeName}\" is not a {typeof(T).Name}");
        }
        record.Deserialize(data);
        return record;
    }

    /// <summary>The polymorphic form of <see cref="DeserializeList{T}(object?)"/>.</summary>
    public static List<T> DeserializeList<T>(object? data, string key, BiDictionary<string, Type> mapper)
        where T : class, ISerializableData
    {
        if (data is not List<object?> entries)
        {
            return new List<T>();
        }
        List<T> records = new List<T>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            records.Add(DataPathException.ReadAt(i, entries[i], entry => Deserialize<T>(entry, key, mapper)));
        }
        return records;
    }

    /// <summary>A new untyped list of each record's form, in order.</summary>
    public static List<object?> Serialize<T>(this IList<T> records)
        where T : ISerializableData?
    {
        List<object?> list = new List<object?>(records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            list.Add(records[i]?.Serialize());
        }
        return list;
    }

    /// <summary>A new map from the same keys to each record's form.</summary>
    public static Dictionary<string, object?> Serialize<T>(this IDictionary<string, T> records)
        where T : ISerializableData?
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>(records.Count);
        foreach (KeyValuePair<string, T> entry in records)
        {
            map[entry.Key] = entry.Value?.Serialize();
        }
        return map;
    }

    /// <summary>A new map from each member name to the record's form.</summary>
    public static Dictionary<string, object?> Serialize<K, T>(this IDictionary<K, T> records)
        where K : struct, Enum
        where T : ISerializableData?
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>(records.Count);
        foreach (KeyValuePair<K, T> entry in records)
        {
            map[entry.Key.ToString()] = entry.Value?.Serialize();
        }
        return map;
    }
}
