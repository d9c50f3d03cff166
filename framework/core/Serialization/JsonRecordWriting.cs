using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Korvel.Framework;

/// <summary>
/// The values records write in <see cref="IJsonWritableData.WriteJson"/>, rendered as <see cref="Json.ToJson"/>
/// renders their dictionary form: nothing as null, lists as arrays in order, maps as objects in their own order.
/// </summary>
/// <remarks>
/// The lists and maps are taken as their concrete types, so that walking them boxes nothing; the helpers are compiled
/// optimized at their first call, as the writer's methods are.
/// </remarks>
public static class JsonRecordWriting
{
    /// <summary>A nested record: null when absent, else its own form (through its tree when it cannot write itself).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteRecord(this RecordJsonWriter writer, ISerializableData? record)
    {
        switch (record)
        {
            case null:
                writer.WriteNullValue();
                break;
            case IJsonWritableData writable:
                writable.WriteJson(writer);
                break;
            default:
                writer.WriteTree(record.Serialize());
                break;
        }
    }

    /// <summary>A list of records, each entry as <see cref="WriteRecord"/> writes it; null when there is no list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteRecords<T>(this RecordJsonWriter writer, List<T>? records)
        where T : ISerializableData?
    {
        if (records is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        for (int i = 0; i < records.Count; i++)
        {
            writer.WriteRecord(records[i]);
        }

        writer.WriteEndArray();
    }

    /// <summary>A list of whole numbers; null when there is no list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteNumbers(this RecordJsonWriter writer, List<int>? numbers)
    {
        if (numbers is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        for (int i = 0; i < numbers.Count; i++)
        {
            writer.WriteNumberValue(numbers[i]);
        }

        writer.WriteEndArray();
    }

    /// <summary>A list of texts (entries may be null); null when there is no list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteTexts(this RecordJsonWriter writer, List<string>? texts)
    {
        if (texts is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        for (int i = 0; i < texts.Count; i++)
        {
            writer.WriteStringValue(texts[i]);
        }

        writer.WriteEndArray();
    }

    /// <summary>A map from text to whole number, in the map's order; null when there is no map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteMap(this RecordJsonWriter writer, Dictionary<string, int>? map)
    {
        if (map is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        foreach (KeyValuePair<string, int> entry in map)
        {
            writer.WriteNumber(entry.Key, entry.Value);
        }

        writer.WriteEndObject();
    }

    /// <summary>A map from text to bool, in the map's order; null when there is no map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteMap(this RecordJsonWriter writer, Dictionary<string, bool>? map)
    {
        if (map is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        foreach (KeyValuePair<string, bool> entry in map)
        {
            writer.WriteBoolean(entry.Key, entry.Value);
        }

        writer.WriteEndObject();
    }
}
