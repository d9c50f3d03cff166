using System;
using System.Collections.Generic;
using System.Text;

namespace Korvel.Framework;

/// <summary>
/// A file set's manifest: each file's relative path and the MD5 text of its bytes (32 upper-case hexadecimal
/// digits). Its stored form is the flat map itself.
/// </summary>
public class FileManifestData : ISerializableData
{
    private Dictionary<string, string> m_hashes;

    public FileManifestData()
    {
        m_hashes = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public FileManifestData(Dictionary<string, string> hashes)
    {
        ArgumentNullException.ThrowIfNull(hashes);
        m_hashes = hashes;
    }

    public Dictionary<string, string> GetHashes() => m_hashes;

    public object? Serialize()
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>(m_hashes.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> entry in m_hashes)
        {
            map[entry.Key] = entry.Value;
        }
        return map;
    }

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(FileManifestData));
        Dictionary<string, string> hashes = new Dictionary<string, string>(map.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, object?> entry in map)
        {
            hashes[entry.Key] = Convert.ToString(entry.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        m_hashes = hashes;
    }

    /// <summary>The manifest as compact UTF-8 JSON, the form that is published and hashed.</summary>
    public byte[] ToBytes() => Encoding.UTF8.GetBytes(Json.ToJson(Serialize(), false));

    /// <summary>Reads a manifest from its JSON bytes.</summary>
    /// <exception cref="System.Text.Json.JsonException">The bytes are not JSON.</exception>
    /// <exception cref="InvalidCastException">The JSON is not a map of texts.</exception>
    public static FileManifestData FromBytes(byte[] bytes)
    {
        FileManifestData manifest = new FileManifestData();
        manifest.Deserialize(Json.ToObject(Encoding.UTF8.GetString(bytes)));
        return manifest;
    }

    /// <summary>The first path that is not a storage name (rooted, with ".."), or null when every path is one.</summary>
    public string? FindUnsafePath()
    {
        foreach (string path in m_hashes.Keys)
        {
            if (!StorageKey.IsValid(path))
            {
                return path;
            }
        }
        return null;
    }
}
