using System;
using System.Buffers;
using System.Text.Json;

namespace Korvel.Framework;

/// <summary>
/// Writes dictionary-form values or records as UTF-8 JSON into one buffer kept across writes, with the same bytes as
/// <see cref="Json.ToJson"/>; a record saved often allocates only when it outgrows the buffer (and, when it is an
/// <see cref="IJsonWritableData"/>, builds no tree either).
/// </summary>
/// <remarks>One thread at a time; the returned bytes are valid until the next write.</remarks>
public sealed class JsonUtf8Writer
{
    private readonly ArrayBufferWriter<byte> m_buffer = new(4096);
    private readonly Utf8JsonWriter m_writer;
    private readonly bool m_prettyPrint;
    private RecordJsonWriter? m_records;
    private bool m_lastWasRecord;

    public JsonUtf8Writer(bool prettyPrint)
    {
        m_prettyPrint = prettyPrint;
        m_writer = new Utf8JsonWriter(m_buffer, prettyPrint ? Json.s_indentedOptions : Json.s_compactOptions);
    }

    /// <summary>The bytes of the last write.</summary>
    public ReadOnlySpan<byte> written => m_lastWasRecord ? m_records!.written : m_buffer.WrittenSpan;

    public ReadOnlySpan<byte> Write(object? data)
    {
        Begin();
        Json.WriteValue(m_writer, data);
        return End();
    }

    /// <summary>The record's JSON: written straight when it can write itself, else through its dictionary form.</summary>
    /// <remarks>Compact text goes through a <see cref="RecordJsonWriter"/>; indented text through the dictionary form.</remarks>
    public ReadOnlySpan<byte> WriteRecord(ISerializableData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (m_prettyPrint)
        {
            return Write(record.Serialize());
        }

        m_lastWasRecord = true;
        return (m_records ??= new RecordJsonWriter()).Write(record);
    }

    private void Begin()
    {
        m_lastWasRecord = false;
        m_buffer.ResetWrittenCount();
        m_writer.Reset(m_buffer);
    }

    private ReadOnlySpan<byte> End()
    {
        m_writer.Flush();
        return m_buffer.WrittenSpan;
    }
}
