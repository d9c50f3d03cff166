/*
 * Carries an id, a type and an amount that only Deserialize can change, and converts them to and
 * from a map.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>A prize record the configuration may hold; the game fills none.</summary>
public sealed class PrizeData : ISerializableData
{
    private string? m_id = string.Empty;
    private string? m_type = "Gold";
    private int m_amount;

    public string? id => m_id;

    public string? type => m_type;

    public int amount => m_amount;

    public object? Serialize() => new Dictionary<string, object?> { ["id"] = m_id, ["type"] = m_type, ["amount"] = m_amount };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        // Missing keys give null, null and 0, not the field initialisers, so "Gold" is the type
        // only of an instance not yet deserialized.
        m_id = map.GetString("id", null);
        m_type = map.GetString("type", null);
        m_amount = map.GetInt("amount", 0);
    }
}
