/*
 * Holds a count per sku and saves it in two ways, as a dictionary through Serialize or straight to
 * a JSON writer through WriteJson, under one shared key that Deserialize reads back.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Completed purchases not yet used, counted per product sku.</summary>
public sealed class IAPUserData : IJsonWritableData
{
    public const string CREDITS_KEY = "credits";

    public Dictionary<string, int> credits { get; set; } = new();

    public object? Serialize() => new Dictionary<string, object?> { [CREDITS_KEY] = credits };

    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(CREDITS_KEY);
        writer.WriteMap(credits);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        // Null data keeps the current counts.
        if (data is null)
        {
            return;
        }

        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(IAPUserData));
        // A missing key also keeps the current counts, while a value that is already a typed map
        // is adopted itself, not copied.
        credits = map.GetDictionaryOfStringToType(CREDITS_KEY, credits);
    }
}
