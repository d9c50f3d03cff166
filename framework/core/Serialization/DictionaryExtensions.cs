using System;
using System.Collections.Generic;
using System.IO;

namespace Korvel.Framework;

/// <summary>
/// Typed getters with defaults on a record's map. A missing map or key gives the default; a present value
/// is converted even when it is nothing, and a value of the wrong kind fails naming the key.
/// </summary>
public static class DictionaryExtensions
{
    public static object? GetObject(this IDictionary<string, object?>? map, string key, object? defaultValue) =>
        map != null && map.TryGetValue(key, out object? value) ? value : defaultValue;

    public static string? GetString(this IDictionary<string, object?>? map, string key, string? defaultValue) =>
        GetSimpleDataType(map, key, defaultValue);

    public static int GetInt(this IDictionary<string, object?>? map, string key, int defaultValue) =>
        GetSimpleDataType(map, key, defaultValue);

    public static long GetLong(this IDictionary<string, object?>? map, string key, long defaultValue) =>
        GetSimpleDataType(map, key, defaultValue);

    public static float GetFloat(this IDictionary<string, object?>? map, string key, float defaultValue) =>
        GetSimpleDataType(map, key, defaultValue);

    public static double GetDouble(this IDictionary<string, object?>? map, string key, double defaultValue) =>
        GetSimpleDataType(map, key, defaultValue);

    public static bool GetBool(this IDictionary<string, object?>? map, string key, bool defaultValue) =>
        GetSimpleDataType(map, key, defaultValue);

    /// <summary>The value under the key converted by <see cref="ObjectExtensions.Convert{T}(object?)"/>.</summary>
    public static T GetSimpleDataType<T>(this IDictionary<string, object?>? map, string key, T defaultValue)
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        return ConvertUnderKey<T>(value, key);
    }

    /// <summary>The member of T named by the string under the key.</summary>
    public static T GetEnumMemeberFromString<T>(this IDictionary<string, object?>? map, string key, T defaultValue)
        where T : struct, Enum
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        string? name = ConvertUnderKey<string?>(value, key);
        return ParseMemberUnderKey<T>(name, key);
    }

    /// <summary>A new T that reads the value under the key, even when that value is nothing.</summary>
    /// <remarks>T may be a nullable record type so that an absent nested record can default to nothing.</remarks>
    public static T GetSerializableData<T>(this IDictionary<string, object?>? map, string key, T defaultValue)
        where T : ISerializableData?, new()
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        return DataPathException.ReadUnder(key, value, data =>
        {
            T record = new T();
            record!.Deserialize(data);
            return record;
        });
    }

    /// <summary>The polymorphic form: the class is picked by the type name stored under <paramref name="typeKey"/>.</summary>
    public static T GetSerializableData<T>(this IDictionary<string, object?>? map, string key, T defaultValue,
        string typeKey, BiDictionary<string, Type> mapper)
        where T : class, ISerializableData
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        return DataPathException.ReadUnder(key, value, data => SerializableDataExtensions.Deserialize<T>(data, typeKey, mapper));
    }

    /// <summary>
    /// An untyped list gives a new list of converted entries; a typed list of T is returned itself; any other
    /// present value, nothing included, gives a new empty list.
    /// </summary>
    public static List<T> GetList<T>(this IDictionary<string, object?>? map, string key, List<T> defaultValue)
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        if (value is List<object?> entries)
        {
            List<T> list = new List<T>(entries.Count);
            for (int i = 0; i < entries.Count; i++)
            {
                list.Add(ConvertAt<T>(entries[i], key, i));
            }
            return list;
        }
        if (value is List<T> typed)
        {
            return typed;
        }
        return new List<T>();
    }

    /// <summary>The list of records under the key (<see cref="SerializableDataExtensions.DeserializeList{T}(object?)"/>).</summary>
    public static List<T> GetListOfSerializeData<T>(this IDictionary<string, object?>? map, string key, List<T> defaultValue)
        where T : ISerializableData, new()
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        return DataPathException.ReadUnder(key, value, SerializableDataExtensions.DeserializeList<T>);
    }

    /// <summary>The polymorphic form of <see cref="GetListOfSerializeData{T}(IDictionary{string, object?}?, string, List{T})"/>.</summary>
    public static List<T> GetListOfSerializeData<T>(this IDictionary<string, object?>? map, string key, List<T> defaultValue,
        string typeKey, BiDictionary<string, Type> mapper)
        where T : class, ISerializableData
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        return DataPathException.ReadUnder(key, value, data => SerializableDataExtensions.DeserializeList<T>(data, typeKey, mapper));
    }

    /// <summary>A map of T is returned itself; a map of values becomes a new map of converted values; anything else fails.</summary>
    public static Dictionary<string, T> GetDictionaryOfStringToType<T>(this IDictionary<string, object?>? map, string key,
        Dictionary<string, T> defaultValue)
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        if (value is Dictionary<string, T> typed)
        {
            return typed;
        }
        IDictionary<string, object?> entries = RequireMap(value, key);
        Dictionary<string, T> result = new Dictionary<string, T>(entries.Count);
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            result[entry.Key] = ConvertUnderKey<T>(entry.Value, key + "." + entry.Key);
        }
        return result;
    }

    /// <summary>Like <see cref="GetDictionaryOfStringToType{T}"/>, each key parsed as a member name of K.</summary>
    public static Dictionary<K, T> GetDictionaryOfEnumToType<K, T>(this IDictionary<string, object?>? map, string key,
        Dictionary<K, T> defaultValue)
        where K : struct, Enum
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        if (value is Dictionary<K, T> typed)
        {
            return typed;
        }
        IDictionary<string, object?> entries = RequireMap(value, key);
        Dictionary<K, T> result = new Dictionary<K, T>(entries.Count);
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            result[ParseMemberUnderKey<K>(entry.Key, key)] = ConvertUnderKey<T>(entry.Value, key + "." + entry.Key);
        }
        return result;
    }

    /// <summary>A new map from the same keys to records read from each value.</summary>
    public static Dictionary<string, T> GetDictionaryOfStringToSerializableData<T>(this IDictionary<string, object?>? map,
        string key, Dictionary<string, T> defaultValue)
        where T : ISerializableData, new()
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        IDictionary<string, object?> entries = RequireMap(value, key);
        Dictionary<string, T> result = new Dictionary<string, T>(entries.Count);
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            result[entry.Key] = DataPathException.ReadUnder(key + "." + entry.Key, entry.Value, SerializableDataExtensions.Deserialize<T>);
        }
        return result;
    }

    /// <summary>A new map from members of K, parsed from the keys, to records read from each value.</summary>
    public static Dictionary<K, T> GetDictionaryOfEnumToSerializableData<K, T>(this IDictionary<string, object?>? map,
        string key, Dictionary<K, T> defaultValue)
        where K : struct, Enum
        where T : ISerializableData, new()
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        IDictionary<string, object?> entries = RequireMap(value, key);
        Dictionary<K, T> result = new Dictionary<K, T>(entries.Count);
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            result[ParseMemberUnderKey<K>(entry.Key, key)] = DataPathException.ReadUnder(key + "." + entry.Key, entry.Value, SerializableDataExtensions.Deserialize<T>);
        }
        return result;
    }

    /// <summary>The long under the key read as 100-nanosecond ticks since 0001-01-01.</summary>
    public static DateTime GetDateTimeFromTicks(this IDictionary<string, object?>? map, string key, DateTime defaultValue)
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        long ticks = ConvertUnderKey<long>(value, key);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new DataPathException(key, "the number " + ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is no date");
        }
        return new DateTime(ticks);
    }

    /// <summary>
    /// Bytes stored under the key: in JSON they are Base64 text (the bytes of <see cref="ObjectExtensions.ConvertToByteArray"/>,
    /// say); a byte array that code put into the map is returned itself; nothing gives nothing.
    /// </summary>
    /// <exception cref="DataPathException">The value is neither Base64 text nor bytes.</exception>
    public static byte[]? GetByteArray(this IDictionary<string, object?>? map, string key, byte[]? defaultValue)
    {
        if (map == null || !map.TryGetValue(key, out object? value))
        {
            return defaultValue;
        }
        switch (value)
        {
            case null:
                return null;
            case byte[] bytes:
                return bytes;
            case string text:
                try
                {
                    return System.Convert.FromBase64String(text);
                }
                catch (FormatException e)
                {
                    throw new DataPathException(key, "expected bytes as Base64 text, found " + DataPathException.Describe(value), e);
                }
            default:
                throw new DataPathException(key, "expected bytes as Base64 text, found " + DataPathException.Describe(value));
        }
    }

    /// <summary>The map itself when it already maps to T, else a new map with every value converted to T.</summary>
    /// <exception cref="InvalidCastException">The value is no map.</exception>
    /// <exception cref="DataPathException">A value does not convert; the path is its key.</exception>
    public static Dictionary<string, T> ConvertToDictionaryOfStringToType<T>(object? map)
    {
        if (map is Dictionary<string, T> typed)
        {
            return typed;
        }
        if (map is not IDictionary<string, object?> entries)
        {
            throw new InvalidCastException($"Expected a map but found {ObjectExtensions.Describe(map)}.");
        }
        Dictionary<string, T> result = new Dictionary<string, T>(entries.Count);
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            result[entry.Key] = ConvertUnderKey<T>(entry.Value, entry.Key);
        }
        return result;
    }

    /// <summary>A new map of values from a typed map, the same keys and values.</summary>
    public static Dictionary<string, object?> ConvertToDictionaryOfStringToObject<T>(this IDictionary<string, T> map)
    {
        Dictionary<string, object?> result = new Dictionary<string, object?>(map.Count);
        foreach (KeyValuePair<string, T> entry in map)
        {
            result[entry.Key] = entry.Value;
        }
        return result;
    }

    private static T ConvertUnderKey<T>(object? value, string key)
    {
        try
        {
            return value.Convert<T>();
        }
        catch (Exception e) when (DataPathException.IsConversionError(e))
        {
            throw new DataPathException(key, ConversionReason<T>(value, e), e);
        }
    }

    private static T ConvertAt<T>(object? value, string key, int index)
    {
        try
        {
            return value.Convert<T>();
        }
        catch (Exception e) when (DataPathException.IsConversionError(e))
        {
            throw new DataPathException(key + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]", ConversionReason<T>(value, e), e);
        }
    }

    /// <summary>Why a value did not convert, in the words of the JSON text.</summary>
    internal static string ConversionReason<T>(object? value, Exception e) => e is OverflowException
        ? DataPathException.Describe(value) + " does not fit in " + typeof(T).Name
        : "expected " + DataPathException.KindOf(typeof(T)) + ", found " + DataPathException.Describe(value);

    private static K ParseMemberUnderKey<K>(string? name, string key)
        where K : struct, Enum
    {
        try
        {
            return name.GetEnumMember<K>();
        }
        catch (ArgumentException e)
        {
            throw new DataPathException(key, name is null
                ? "expected " + DataPathException.KindOf(typeof(K)) + ", found nothing (null)"
                : "\"" + name + "\" is no " + typeof(K).Name, e);
        }
    }

    private static IDictionary<string, object?> RequireMap(object? value, string key)
    {
        if (value is IDictionary<string, object?> entries)
        {
            return entries;
        }
        throw new DataPathException(key, "expected an object, found " + DataPathException.Describe(value));
    }
}
