/*
 * Keeps one flag per tutorial name and saves the map under a single key, as an object map or
 * straight to a JSON writer; Deserialize looks for that same key.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Which tutorials the player finished, by the tutorial's class name.</summary>
public sealed class TutorialUserData : IJsonWritableData
{
    public const string c_statusesKey = "statuses";

    private Dictionary<string, bool> m_statuses = new();

    public Dictionary<string, bool> statuses
    {
        get => m_statuses;
        set => m_statuses = value;
    }

    /// <summary>
    /// The result holds the live dictionary, not a copy, so later status changes show through it.
    /// </summary>
    public object? Serialize() => new Dictionary<string, object?> { [c_statusesKey] = m_statuses };

    /// <summary>
    /// Keeps the shape of Serialize: a change to one needs the other changed too.
    /// </summary>
    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(c_statusesKey);
        writer.WriteMap(m_statuses);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        // Null data leaves the current statuses as they are.
        if (data is null)
        {
            return;
        }

        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(TutorialUserData));
        m_statuses = map.GetDictionaryOfStringToType(c_statusesKey, m_statuses);
    }
}
