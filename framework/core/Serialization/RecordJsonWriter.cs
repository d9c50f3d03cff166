using System;
using System.Buffers;
using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Korvel.Framework;

/// <summary>
/// Writes the compact JSON of records (<see cref="IJsonWritableData"/>) into one buffer kept across writes, with the
/// bytes <see cref="Json.ToJson"/> gives their dictionary form. Made for a save taken in a frame: little code, each
/// token written in one pass (names and plain texts copied byte by byte, whole numbers formatted in place), so that it
/// stays quick when it has not run for hundreds of frames; nothing is allocated once the buffer is large enough.
/// </summary>
/// <remarks>
/// <para>
/// Texts with anything but printable ASCII other than a quote or a backslash (rare in a save: a translated name, a
/// player's text) are escaped by the JSON writer of <see cref="Json"/> itself, so that they read exactly as there.
/// </para>
/// <para>
/// Its methods are compiled optimized at their first call (<see cref="MethodImplOptions.AggressiveOptimization"/>): a
/// save runs once a spin, so the runtime's first, unoptimized code would otherwise stay for a session's first thirty
/// saves, at twice the time.
/// </para>
/// <para>
/// Records are trusted to write well-formed values; only the nesting is checked, as a record's text ends. One thread at
/// a time; <see cref="written"/> is valid until the next write.
/// </para>
/// </remarks>
public sealed class RecordJsonWriter
{
    private byte[] m_buffer = new byte[4096];
    private int m_length;
    private int m_depth;

    // A value was written at this level, so the next one follows a comma.
    private bool m_afterValue;

    // The escaping writer for texts that need it and for records written through their dictionary form; made on first use.
    private ArrayBufferWriter<byte>? m_escaped;
    private Utf8JsonWriter? m_escaper;

    /// <summary>The bytes of the last record written.</summary>
    public ReadOnlySpan<byte> written => m_buffer.AsSpan(0, m_length);

    /// <summary>The record's JSON, as its dictionary form would be written (through that form when it cannot write itself).</summary>
    /// <exception cref="InvalidOperationException">The record left an object or array open, or closed one too many.</exception>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<byte> Write(ISerializableData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        m_length = 0;
        m_depth = 0;
        m_afterValue = false;
        this.WriteRecord(record);
        if (m_depth != 0)
        {
            throw new InvalidOperationException($"The record {record.GetType().Name} left {m_depth} objects or arrays open.");
        }

        return written;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteStartObject() => Open((byte)'{');

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteEndObject() => Close((byte)'}');

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteStartArray() => Open((byte)'[');

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteEndArray() => Close((byte)']');

    /// <summary>A member's name; its value is written next.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WritePropertyName(string name)
    {
        BeforeValue();
        WriteText(name);
        Append((byte)':');
        m_afterValue = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteNumberValue(long value)
    {
        BeforeValue();
        Reserve(20);
        if ((ulong)value < 100)
        {
            // Most numbers of a save are small (a deck's entries): their digits without the general formatter.
            if (value >= 10)
            {
                m_buffer[m_length++] = (byte)('0' + (value / 10));
            }

            m_buffer[m_length++] = (byte)('0' + (value % 10));
        }
        else
        {
            Utf8Formatter.TryFormat(value, m_buffer.AsSpan(m_length), out int length);
            m_length += length;
        }

        m_afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteNumber(string name, long value)
    {
        WritePropertyName(name);
        WriteNumberValue(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteBooleanValue(bool value)
    {
        BeforeValue();
        Append(value ? "true"u8 : "false"u8);
        m_afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteBoolean(string name, bool value)
    {
        WritePropertyName(name);
        WriteBooleanValue(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteNullValue()
    {
        BeforeValue();
        Append("null"u8);
        m_afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteNull(string name)
    {
        WritePropertyName(name);
        WriteNullValue();
    }

    /// <summary>A text, or null when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteStringValue(string? value)
    {
        if (value is null)
        {
            WriteNullValue();
            return;
        }

        BeforeValue();
        WriteText(value);
        m_afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteString(string name, string? value)
    {
        WritePropertyName(name);
        WriteStringValue(value);
    }

    /// <summary>A value in the dictionary form (a record that cannot write itself), through <see cref="Json"/>'s writer.</summary>
    public void WriteTree(object? value)
    {
        BeforeValue();
        AppendEscaped(static (writer, tree) => Json.WriteValue(writer, tree), value);
        m_afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Open(byte bracket)
    {
        BeforeValue();
        Append(bracket);
        m_depth++;
        m_afterValue = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Close(byte bracket)
    {
        if (--m_depth < 0)
        {
            throw new InvalidOperationException("A record closed more objects or arrays than it opened.");
        }

        Append(bracket);
        m_afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BeforeValue()
    {
        if (m_afterValue)
        {
            Append((byte)',');
        }
    }

    // A quoted text: byte by byte while it is plain ASCII, else the whole text through the escaping writer.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteText(string text)
    {
        Reserve(text.Length + 2);
        Span<byte> to = m_buffer.AsSpan(m_length + 1, text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 0x80 || !IsPlain((byte)c))
            {
                AppendEscaped(static (writer, value) => writer.WriteStringValue(value), text);
                return;
            }

            to[i] = (byte)c;
        }

        m_buffer[m_length] = (byte)'"';
        m_buffer[m_length + 1 + text.Length] = (byte)'"';
        m_length += text.Length + 2;
    }

    // What the writer of Json leaves as it is in a text: printable ASCII but the quote and the backslash.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsPlain(byte b) => b >= 0x20 && b < 0x7F && b != (byte)'"' && b != (byte)'\\';

    // One value written by the writer of Json on its own (escaped texts, trees), its bytes then copied in.
    private void AppendEscaped<TValue>(Action<Utf8JsonWriter, TValue> write, TValue value)
        where TValue : allows ref struct
    {
        m_escaped ??= new ArrayBufferWriter<byte>(256);
        m_escaped.ResetWrittenCount();
        if (m_escaper is null)
        {
            m_escaper = new Utf8JsonWriter(m_escaped, Json.s_compactOptions);
        }
        else
        {
            m_escaper.Reset(m_escaped);
        }

        write(m_escaper, value);
        m_escaper.Flush();
        Append(m_escaped.WrittenSpan);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Append(byte b)
    {
        Reserve(1);
        m_buffer[m_length++] = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(m_buffer.AsSpan(m_length));
        m_length += bytes.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reserve(int count)
    {
        if (m_buffer.Length - m_length < count)
        {
            Grow(count);
        }
    }

    private void Grow(int count)
    {
        byte[] larger = new byte[Math.Max(m_buffer.Length * 2, m_length + count)];
        m_buffer.AsSpan(0, m_length).CopyTo(larger);
        m_buffer = larger;
    }
}
