using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Checks shared by records that read a map.</summary>
public static class RecordMaps
{
    /// <summary>The value as a map; a value of another kind is an error naming the record.</summary>
    /// <exception cref="InvalidCastException">The value is not a map.</exception>
    public static IDictionary<string, object?> RequireMap(object? data, string recordName)
    {
        return data as IDictionary<string, object?>
            ?? throw new InvalidCastException($"{recordName} must be read from a map, not {Describe(data)}");
    }

    /// <summary>The value as a map, or an empty map when it is of another kind (records that tolerate anything).</summary>
    public static IDictionary<string, object?> MapOrEmpty(object? data)
    {
        return data as IDictionary<string, object?> ?? new Dictionary<string, object?>();
    }

    private static string Describe(object? value) => value is null ? "nothing" : value.GetType().Name;
}
