using System;
using System.Buffers;
using System.Text.Json;

namespace Korvel.Framework;

/// <summary>
/// Writes dictionary-form values as UTF-8 JSON into one buffer kept across writes, with the same bytes as
/// <see cref="Json.ToJson"/>; a record saved often allocates only when it outgrows the buffer.
/// </summary>
/// <remarks>One thread at a time; the returned bytes are valid until the next write.</remarks>
public sealed class JsonUtf8Writer
{
    private readonly ArrayBufferWriter<byte> m_buffer = new(4096);
    private readonly Utf8JsonWriter m_writer;

    public JsonUtf8Writer(bool prettyPrint)
    {
        m_writer = new Utf8JsonWriter(m_buffer, prettyPrint ? Json.s_indentedOptions : Json.s_compactOptions);
    }

    public ReadOnlySpan<byte> Write(object? data)
    {
        m_buffer.ResetWrittenCount();
        m_writer.Reset(m_buffer);
        Json.WriteValue(m_writer, data);
        m_writer.Flush();
        return m_buffer.WrittenSpan;
    }
}
