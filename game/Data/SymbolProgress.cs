/*
 * Pairs a symbol's id with an owned count and stores them as a two-key record, either as a map
 * through Serialize or straight to JSON through WriteJson.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>How many copies of one symbol the player owns.</summary>
public sealed class SymbolProgress : IJsonWritableData
{
    /// <summary>
    /// Both writers and the reader share these keys, which keeps the two forms alike.
    /// </summary>
    private const string c_idKey = "id";
    private const string c_numOwnedKey = "numOwned";

    private string? m_id = string.Empty;
    private int m_numOwned;

    public SymbolProgress()
    {
    }

    public SymbolProgress(string id, int numOwned)
    {
        m_id = id;
        m_numOwned = numOwned;
    }

    public string? id => m_id;

    public int numOwned
    {
        get => m_numOwned;
        // No range check happens here; a negative count is refused only by PlayerData.Validate.
        set => m_numOwned = value;
    }

    public object? Serialize() => new Dictionary<string, object?> { [c_idKey] = m_id, [c_numOwnedKey] = m_numOwned };

    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(c_idKey, m_id);
        writer.WriteNumber(c_numOwnedKey, m_numOwned);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        // Missing keys give a null id and a count of 0.
        m_id = map.GetString(c_idKey, null);
        m_numOwned = map.GetInt(c_numOwnedKey, 0);
    }
}
