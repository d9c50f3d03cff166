/*
 * Turns loaded data into typed values by way of RecordMaps.RequireMap, with nameof(Progress) or
 * "the configuration" passed along with the data. Progress writes its two values back under the
 * keys it reads, so a save can be loaded again; Settings only reads, and its Serialize gives null.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Framework.Engine.Tests;

/// <summary>A small saved record: a counter and a name.</summary>
public sealed class Progress : ISerializableData, IUserData
{
    public int count { get; set; }

    public string name { get; set; } = "new";

    public object? Serialize() => new Dictionary<string, object?> { ["count"] = count, ["name"] = name };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(Progress));
        count = map.GetInt("count", 0);
        name = map.GetString("name", "new") ?? "new";
    }
}

/// <summary>A configuration record with one section that must be a map.</summary>
public sealed class Settings : ISerializableData, IConfigData
{
    public Dictionary<string, object?>? slots { get; set; }

    public object? Serialize() => null;

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, "the configuration");
        // A missing key gives an empty map. A key that holds null, or a value of another type,
        // throws InvalidCastException, because "as" yields null for both.
        slots = map.TryGetValue("slots", out object? value)
            ? value as Dictionary<string, object?> ?? throw new InvalidCastException("'slots' must be an object")
            : new Dictionary<string, object?>();
    }
}
