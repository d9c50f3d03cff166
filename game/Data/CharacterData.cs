/*
 * Carries an id and a name to and from a string-keyed map, using the same two keys in both
 * directions.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>A character record the configuration may hold; the game fills none.</summary>
public sealed class CharacterData : ISerializableData
{
    /// <summary>
    /// A new record starts with empty texts, whereas Deserialize passes null as the fallback for
    /// both.
    /// </summary>
    private string? m_id = string.Empty;
    private string? m_name = string.Empty;

    public string? id => m_id;

    public string? name => m_name;

    public object? Serialize() => new Dictionary<string, object?> { ["id"] = m_id, ["name"] = m_name };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        m_id = map.GetString("id", null);
        m_name = map.GetString("name", null);
    }
}
