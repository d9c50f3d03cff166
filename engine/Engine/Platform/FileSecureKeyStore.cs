using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Secrets in a file that only the user may read or write (mode 0600, in a folder of mode 0700), kept
/// apart from the data they protect. The fallback where no system secret service is reachable.
/// </summary>
/// <remarks>
/// A key file that cannot be read is never overwritten: reading a key fails with the file's name and the fault
/// (and reads the file again, so a mended file is seen), and the first write sets the damaged file aside first.
/// </remarks>
public sealed class FileSecureKeyStore : ISecureKeyStore
{
    private const UnixFileMode c_fileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode c_folderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private readonly string m_path;
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    // Kept between writes: a game saving after every spin sets several keys each time.
    private readonly System.Buffers.ArrayBufferWriter<byte> m_buffer = new(1024);
    private Utf8JsonWriter? m_writer;

    // What is wrong with the file on disk; null while it reads (or there is none).
    private string? m_fault;

    public FileSecureKeyStore(string path)
    {
        m_path = path ?? throw new ArgumentNullException(nameof(path));
        Read();
    }

    /// <summary>Why the key file cannot be read, naming it; null when it reads or does not exist.</summary>
    public string? Fault => m_fault;

    /// <exception cref="IOException">The key file cannot be read; the message names it.</exception>
    public string? Get(string name)
    {
        if (m_fault is not null)
        {
            Read();
            if (m_fault is not null)
            {
                throw new IOException(m_fault);
            }
        }

        return m_values.TryGetValue(name, out string? value) ? value : null;
    }

    public void Set(string name, string value)
    {
        SetAsideIfDamaged();
        m_values[name] = value;
        Write();
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, string?>> values)
    {
        SetAsideIfDamaged();
        bool changed = false;
        for (int i = 0; i < values.Count; i++)
        {
            (string name, string? value) = values[i];
            if (value is null)
            {
                changed |= m_values.Remove(name);
            }
            else if (!m_values.TryGetValue(name, out string? stored) || stored != value)
            {
                m_values[name] = value;
                changed = true;
            }
        }

        if (changed)
        {
            Write();
        }
    }

    public void Delete(string name)
    {
        SetAsideIfDamaged();
        if (m_values.Remove(name))
        {
            Write();
        }
    }

    public string? SetAsideDamaged()
    {
        if (m_fault is null)
        {
            Read();
        }

        if (m_fault is null || !File.Exists(m_path))
        {
            return null;
        }

        string aside = AtomicFile.MoveAside(m_path, "unreadable");
        m_fault = null;
        m_values.Clear();
        return aside;
    }

    private void SetAsideIfDamaged()
    {
        if (m_fault is not null)
        {
            SetAsideDamaged();
        }
    }

    private void Read()
    {
        m_values.Clear();
        m_fault = null;
        if (!File.Exists(m_path))
        {
            return;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(m_path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Fail($"expected an object, found {document.RootElement.ValueKind.ToString().ToLowerInvariant()}");
                return;
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    Fail($"{property.Name}: expected text, found {property.Value.ValueKind.ToString().ToLowerInvariant()}");
                    return;
                }

                m_values[property.Name] = property.Value.GetString()!;
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Fail(exception.Message);
        }
    }

    private void Fail(string reason)
    {
        m_values.Clear();
        m_fault = $"the key file {m_path} cannot be read ({reason})";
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
