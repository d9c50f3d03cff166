using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvel.Framework;

/// <summary>Converts between the dictionary form and JSON text.</summary>
public static class Json
{
    private const string c_unknownTypeMessage =
        "Unknown JSON type while parsing.  Not a double, int, long, string, boolean, array, or object";

    // NOTE: relaxed escaping keeps non-ASCII texts (translations) readable in the files.
    internal static readonly JsonWriterOptions s_compactOptions = new JsonWriterOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static readonly JsonWriterOptions s_indentedOptions = new JsonWriterOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        NewLine = "\n",
        SkipValidation = true,
    };

    /// <summary>
    /// The JSON text of a dictionary-form value; indented when <paramref name="prettyPrint"/> is set. Typed lists
    /// and maps are written like untyped ones, enumeration members by name and records through their Serialize.
    /// </summary>
    public static string ToJson(object? data, bool prettyPrint)
    {
        using MemoryStream stream = new MemoryStream();
        using (Utf8JsonWriter writer = new Utf8JsonWriter(stream, prettyPrint ? s_indentedOptions : s_compactOptions))
        {
            WriteValue(writer, data);
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>The dictionary-form value that a JSON text describes; text after the first value is not read.</summary>
    /// <exception cref="JsonException">Malformed text or an unsupported token.</exception>
    public static object? ToObject(string json)
    {
        Utf8JsonReader reader = ReaderOf(json);
        return ReadValue(ref reader);
    }

    private static Utf8JsonReader ReaderOf(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // A byte-order mark left in text read over the web is not JSON; the token reader would refuse it.
        byte[] bytes = Encoding.UTF8.GetBytes(json.TrimStart('\uFEFF'));
        if (IsBlank(bytes))
        {
            // The token reader refuses empty input with its own text; report it as a missing value instead.
            throw new JsonException(c_unknownTypeMessage);
        }
        return new Utf8JsonReader(bytes);
    }

    /// <summary>
    /// As <see cref="ToObject"/> for a whole file: the text must hold exactly one JSON value, so a file with
    /// anything after its value (a second value, a cut-off edit, stray text) is refused instead of read in part.
    /// </summary>
    /// <exception cref="JsonException">Malformed text, an unsupported token or text after the value.</exception>
    public static object? ToObjectWhole(string json)
    {
        Utf8JsonReader reader = ReaderOf(json);
        object? value = ReadValue(ref reader);

        // The reader refuses anything but white space after a complete value.
        long end = reader.BytesConsumed;
        try
        {
            if (!reader.Read())
            {
                return value;
            }
        }
        catch (JsonException)
        {
            // Reported below, in the words of this file's fault.
        }
        throw new JsonException($"text after the JSON value (after byte {end})");
    }

    /// <summary>Reads the next token and the value it starts.</summary>
    public static object? ReadValue(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException(c_unknownTypeMessage);
        }
        return ReadCurrent(ref reader);
    }

    /// <summary><see cref="ToObject"/>, then a new T that reads the value.</summary>
    public static T ToSerializableData<T>(string json)
        where T : ISerializableData, new()
    {
        return SerializableDataExtensions.Deserialize<T>(ToObject(json));
    }

    /// <summary><see cref="ToObject"/>, then an instance of the class named under <paramref name="key"/>.</summary>
    public static T ToSerializableData<T>(string json, string key, BiDictionary<string, Type> mapper)
        where T : class, ISerializableData
    {
        return SerializableDataExtensions.Deserialize<T>(ToObject(json), key, mapper);
    }

    private static object? ReadCurrent(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.EndArray:
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.StartArray:
                return ReadList(ref reader);
            case JsonTokenType.StartObject:
                return ReadMap(ref reader);
            default:
                throw new JsonException(c_unknownTypeMessage);
        }
    }

    private static List<object?> ReadList(ref Utf8JsonReader reader)
    {
        List<object?> list = new List<object?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            list.Add(ReadCurrent(ref reader));
        }
        return list;
    }

    private static Dictionary<string, object?> ReadMap(ref Utf8JsonReader reader)
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            map[name] = ReadValue(ref reader);
        }
        return map;
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        // The reader works on one contiguous buffer, so the token is always a single span.
        ReadOnlySpan<byte> raw = reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
        {
            return reader.GetDouble();
        }
        if (reader.TryGetInt32(out int intValue))
        {
            return intValue;
        }
        if (reader.TryGetInt64(out long longValue))
        {
            return longValue;
        }
        if (reader.TryGetUInt64(out ulong ulongValue))
        {
            return ulongValue;
        }
        return 0;
    }

    internal static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case ulong number:
                writer.WriteNumberValue(number);
                break;
            case uint number:
                writer.WriteNumberValue(number);
                break;
            case short number:
                writer.WriteNumberValue(number);
                break;
            case ushort number:
                writer.WriteNumberValue(number);
                break;
            case byte number:
                writer.WriteNumberValue(number);
                break;
            case sbyte number:
                writer.WriteNumberValue(number);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case float number:
                writer.WriteNumberValue(number);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            case System.Enum member:
                writer.WriteStringValue(member.ToString());
                break;
            case byte[] bytes:
                // Bytes as Base64 text, which GetByteArray reads back.
                writer.WriteBase64StringValue(bytes);
                break;
            case ISerializableData record:
                WriteValue(writer, record.Serialize());
                break;
            case IDictionary map:
                WriteMap(writer, map);
                break;
            case IList<int> numbers:
                // By index, so the entries of a saved deck are not boxed one by one.
                writer.WriteStartArray();
                for (int i = 0; i < numbers.Count; i++)
                {
                    writer.WriteNumberValue(numbers[i]);
                }
                writer.WriteEndArray();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (object? entry in list)
                {
                    WriteValue(writer, entry);
                }
                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException(
                    $"Cannot write a value of type {value.GetType().FullName} as JSON.", nameof(value));
        }
    }

    private static void WriteMap(Utf8JsonWriter writer, IDictionary map)
    {
        writer.WriteStartObject();
        IDictionaryEnumerator entries = map.GetEnumerator();
        while (entries.MoveNext())
        {
            writer.WritePropertyName(entries.Key.ToString()!);
            WriteValue(writer, entries.Value);
        }
        writer.WriteEndObject();
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            if (b != (byte)' ' && b != (byte)'\t' && b != (byte)'\n' && b != (byte)'\r')
            {
                return false;
            }
        }
        return true;
    }
}
