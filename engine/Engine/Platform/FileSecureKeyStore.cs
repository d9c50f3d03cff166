using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Secrets in a file that only the user may read or write (mode 0600, in a folder of mode 0700), kept
/// apart from the data they protect. The fallback where no system secret service is reachable.
/// </summary>
public sealed class FileSecureKeyStore : ISecureKeyStore
{
    private const UnixFileMode c_fileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode c_folderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private readonly string m_path;
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    // Kept between writes: a game saving after every spin sets several keys each time.
    private readonly System.Buffers.ArrayBufferWriter<byte> m_buffer = new(1024);
    private Utf8JsonWriter? m_writer;

    public FileSecureKeyStore(string path)
    {
        m_path = path;
        if (!File.Exists(path))
        {
            return;
        }

        using FileStream stream = File.OpenRead(path);
        using JsonDocument document = JsonDocument.Parse(stream);
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.String)
            {
                m_values[property.Name] = property.Value.GetString()!;
            }
        }
    }

    public string? Get(string name) => m_values.TryGetValue(name, out string? value) ? value : null;

    public void Set(string name, string value)
    {
        m_values[name] = value;
        Write();
    }

    public void Delete(string name)
    {
        if (m_values.Remove(name))
        {
            Write();
        }
    }

    private void Write()
    {
        string? folder = Path.GetDirectoryName(m_path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, c_folderMode);
            }
        }

        m_buffer.ResetWrittenCount();
        Utf8JsonWriter writer = m_writer ??= new Utf8JsonWriter(m_buffer);
        writer.Reset(m_buffer);
        writer.WriteStartObject();
        foreach (KeyValuePair<string, string> pair in m_values)
        {
            writer.WriteString(pair.Key, pair.Value);
        }

        writer.WriteEndObject();
        writer.Flush();
        AtomicFile.Write(m_path, m_buffer.WrittenSpan, c_fileMode);
    }
}
