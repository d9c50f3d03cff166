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
            byte[] bytes = File.ReadAllBytes(path);

            // The JSON reader checks UTF-8 only when a text is read: the whole file is checked first.
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                throw new InvalidDataException("not valid UTF-8 text");
            }

            using JsonDocument document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"expected an object, found {document.RootElement.ValueKind.ToString().ToLowerInvariant()}");
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    m_values[property.Name] = property.Value.GetString()!;
                }
                else
                {
                    // One value of the wrong kind costs that setting only; the rest of the file still counts.
                    log?.LogWarning($"{path}: {property.Name}: expected text, found {property.Value.ValueKind.ToString().ToLowerInvariant()}; the setting is ignored");
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A broken settings file must not stop the game; keep it for inspection (under a new name, never
            // written through) and start empty.
            m_values.Clear();
            try
            {
                string aside = AtomicFile.MoveAside(path, "broken");
                log?.LogWarning($"{path}: stored settings could not be read ({exception.Message}); kept as {aside} and starting empty");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                log?.LogWarning($"{path}: stored settings could not be read ({exception.Message}) nor kept aside ({moveFailure.Message}); starting empty");
            }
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

