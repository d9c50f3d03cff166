using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Checks shared by records that read a map.</summary>
public static class RecordMaps
{
    /// <summary>The value as a map; a value of another kind is a fault at the record's own place in the text.</summary>
    /// <param name="recordName">The record, named in the fault when it is the root of the text.</param>
    /// <exception cref="DataPathException">The value is not a map.</exception>
    public static IDictionary<string, object?> RequireMap(object? data, string recordName)
    {
        return data as IDictionary<string, object?>
            ?? throw new DataPathException(string.Empty, $"expected an object ({recordName}), found {DataPathException.Describe(data)}");
    }

    /// <summary>The value as a map, or an empty map when it is of another kind (records that tolerate anything).</summary>
    public static IDictionary<string, object?> MapOrEmpty(object? data)
    {
        return data as IDictionary<string, object?> ?? new Dictionary<string, object?>();
    }
}
