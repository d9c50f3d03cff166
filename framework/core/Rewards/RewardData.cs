/*
 * Pairs an amount with the id of what is granted and converts it to and from a keyed map.
 * Serialize and Deserialize are virtual, so a derived reward can extend both with keys of its own.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A reward: an amount of an inventory id, under an id of its own.</summary>
public class RewardData : ISerializableData
{
    public const string c_idKey = "id";
    public const string c_typeKey = "type";
    public const string c_amountKey = "amount";

    private string? m_id;
    private string? m_type;
    private int m_amount;

    public RewardData()
    {
    }

    public RewardData(string? id, string? type, int amount)
    {
        m_id = id;
        m_type = type;
        m_amount = amount;
    }

    public string? id => m_id;

    /// <summary>The inventory id of what is granted.</summary>
    public string? type => m_type;

    public int amount => m_amount;

    public virtual object? Serialize() => new Dictionary<string, object?>
    {
        [c_idKey] = m_id,
        [c_typeKey] = m_type,
        [c_amountKey] = m_amount,
    };

    public virtual void Deserialize(object? data)
    {
        // The runtime type name is passed, so a derived class is named as itself.
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, GetType().Name);
        m_id = map.GetString(c_idKey, null);
        m_type = map.GetString(c_typeKey, null);
        // A missing amount reads as 0, and a missing id or type as null, replacing earlier values.
        m_amount = map.GetInt(c_amountKey, 0);
    }
}
