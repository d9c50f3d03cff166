using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>One configured symbol: its id (the key of its progress and picture), its name and its base payout.</summary>
public sealed class SymbolData : ISerializableData
{
    private string? m_id = string.Empty;
    private string? m_name = string.Empty;
    private int m_basePayout = 100;

    public SymbolData()
    {
    }

    public SymbolData(string id, string name, int basePayout)
    {
        m_id = id;
        m_name = name;
        m_basePayout = basePayout;
    }

    public string? id => m_id;

    public string? name => m_name;

    /// <summary>Coins per unit of bet at level 0, before the match multiplier.</summary>
    public int basePayout => m_basePayout;

    public object? Serialize() => new Dictionary<string, object?>
    {
        ["id"] = m_id,
        ["name"] = m_name,
        ["basePayout"] = m_basePayout,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        m_id = map.GetString("id", null);
        m_name = map.GetString("name", null);
        m_basePayout = map.GetInt("basePayout", 0);
    }

    public override string ToString() => m_id ?? string.Empty;
}
