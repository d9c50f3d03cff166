using System;
using System.Collections.Generic;
using System.Globalization;
using System.Security.Cryptography;

namespace Korvel.Framework;

/// <summary>The value conversion beneath the typed getters, plus hashing and grid helpers.</summary>
public static class ObjectExtensions
{
    /// <summary>
    /// Converts a dictionary-form value to T: strings pass through, the five plain number and bool types use
    /// the standard checked conversion (doubles round half to even), any other T must already be a T.
    /// </summary>
    /// <exception cref="InvalidCastException">The value is of the wrong kind.</exception>
    /// <exception cref="FormatException">A text that is no number or bool.</exception>
    /// <exception cref="OverflowException">A number that does not fit.</exception>
    public static T Convert<T>(this object? value)
    {
        if (typeof(T) == typeof(string))
        {
            if (value is null or string)
            {
                return (T)value!;
            }
            throw new InvalidCastException($"Expected a string but found {Describe(value)}.");
        }
        if (typeof(T) == typeof(int))
        {
            return (T)(object)System.Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        if (typeof(T) == typeof(long))
        {
            return (T)(object)System.Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        if (typeof(T) == typeof(float))
        {
            return (T)(object)System.Convert.ToSingle(value, CultureInfo.InvariantCulture);
        }
        if (typeof(T) == typeof(double))
        {
            return (T)(object)System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
        }
        if (typeof(T) == typeof(bool))
        {
            return (T)(object)System.Convert.ToBoolean(value, CultureInfo.InvariantCulture);
        }
        if (value is T typed)
        {
            return typed;
        }
        if (value is null && default(T) is null)
        {
            return default!;
        }
        throw new InvalidCastException($"Expected a {typeof(T).Name} but found {Describe(value)}.");
    }

    /// <summary>A new map from each member name of K to its value unchanged.</summary>
    public static Dictionary<string, object?> SerializeDictionaryOfEnumToType<K, T>(this IDictionary<K, T> map)
        where K : struct, Enum
    {
        Dictionary<string, object?> result = new Dictionary<string, object?>(map.Count);
        foreach (KeyValuePair<K, T> entry in map)
        {
            result[entry.Key.ToString()] = entry.Value;
        }
        return result;
    }

#pragma warning disable CA5351 // MD5 identifies file contents in manifests; it guards nothing.
    /// <summary>The 16-byte MD5 digest.</summary>
    public static byte[] ComputeMD5Hash(this byte[] bytes) => MD5.HashData(bytes);
#pragma warning restore CA5351

    /// <summary>The MD5 digest as 32 upper-case hexadecimal digits.</summary>
    public static string ComputeMD5HashString(this byte[] bytes) => System.Convert.ToHexString(ComputeMD5Hash(bytes));

    /// <summary>A grid of the same size, true where the integer grid is not 0.</summary>
    public static bool[,] ToBool2DArray(this int[,] grid)
    {
        int width = grid.GetLength(0);
        int height = grid.GetLength(1);
        bool[,] result = new bool[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                result[x, y] = grid[x, y] != 0;
            }
        }
        return result;
    }

    /// <summary>
    /// The bytes of a value of the dictionary form: its compact UTF-8 JSON text. It stands for the runtime's own object
    /// serialization, which the runtime no longer has; unlike that, reading the bytes back can create no other object
    /// than plain values, lists and maps.
    /// </summary>
    public static byte[] ConvertToByteArray(this object? data) => System.Text.Encoding.UTF8.GetBytes(Json.ToJson(data, false));

    /// <summary>The value of the dictionary form whose bytes <see cref="ConvertToByteArray"/> wrote.</summary>
    /// <exception cref="System.Text.Json.JsonException">The bytes are not one whole JSON value.</exception>
    public static object? ConvertToObject(this byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Json.ToObjectWhole(System.Text.Encoding.UTF8.GetString(bytes));
    }

    internal static string Describe(object? value) =>
        value is null ? "nothing" : $"a {value.GetType().Name} ({value})";
}
