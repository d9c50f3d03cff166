using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>How many copies of one symbol the player owns.</summary>
public sealed class SymbolProgress : ISerializableData
{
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
        set => m_numOwned = value;
    }

    public object? Serialize() => new Dictionary<string, object?> { ["id"] = m_id, ["numOwned"] = m_numOwned };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        m_id = map.GetString("id", null);
        m_numOwned = map.GetInt("numOwned", 0);
    }
}
