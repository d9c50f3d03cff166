using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>Stored settings in one JSON file of string values; written on <see cref="Save"/>.</summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private readonly string m_path;
    private readonly SortedDictionary<string, string> m_values = new(StringComparer.Ordinal);
    private bool m_dirty;

    /// <summary>Opens the store at <paramref name="path"/>; a missing file is an empty store, a malformed one is kept aside.</summary>
    public FileSettingsStore(string path, EngineLog? log = null)
    {
        m_path = path;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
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
        catch (Exception exception) when (exception is JsonException or IOException or InvalidOperationException)
        {
            // A broken settings file must not stop the game; keep it for inspection and start empty.
            string aside = path + ".broken";
            log?.LogWarning($"{path}: stored settings could not be read ({exception.Message}); kept as {aside} and starting empty");
            File.Copy(path, aside, overwrite: true);
            m_values.Clear();
        }
    }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        m_values[key] = value ?? string.Empty;
        m_dirty = true;
    }

    public void DeleteKey(string key)
    {
        m_dirty |= m_values.Remove(key);
    }

    public void Save()
    {
        if (!m_dirty)
        {
            return;
        }

        string? folder = Path.GetDirectoryName(m_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> pair in m_values)
            {
                writer.WriteString(pair.Key, pair.Value);
            }

            writer.WriteEndObject();
        }

        AtomicFile.Write(m_path, buffer.ToArray());
        m_dirty = false;
    }
}

/// <summary>Writes files so that a reader sees either the old or the new content, never a part.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file beside the target, flushes it to the disk and renames it over the target.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        string temporary = path + ".tmp";
        // One write of the whole content: the stream needs no buffer of its own.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (mode is not null && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode.Value;
        }

        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
