/*
 * Describes one row of the table that RankManager searches. The values are exposed read-only and
 * change only through the constructor or Deserialize, which reads the same keys that Serialize
 * writes.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>One named rank and the rating it takes.</summary>
public sealed class RankData : ISerializableData
{
    /// <summary>
    /// These strings are the stored format, so changing one makes existing data under the old key
    /// read as missing.
    /// </summary>
    public const string c_idKey = "id";
    public const string c_nameKey = "name";
    public const string c_ratingRequirementKey = "ratingRequirement";
    public const string c_iconIdKey = "iconID";
    public const string c_iconTextKey = "iconText";

    private string? m_id;
    private string? m_name;
    private int m_ratingRequirement;
    private string? m_iconID;
    private string? m_iconText;

    /// <summary>
    /// Lets generic readers with a new() constraint, such as GetListOfSerializeData, create an
    /// empty record and then fill it through Deserialize.
    /// </summary>
    public RankData()
    {
    }

    public RankData(string? id, string? name, int ratingRequirement, string? iconID = null, string? iconText = null)
    {
        m_id = id;
        m_name = name;
        m_ratingRequirement = ratingRequirement;
        m_iconID = iconID;
        m_iconText = iconText;
    }

    public string? id => m_id;

    public string? name => m_name;

    public int ratingRequirement => m_ratingRequirement;

    public string? iconID => m_iconID;

    public string? iconText => m_iconText;

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_idKey] = m_id,
        [c_nameKey] = m_name,
        [c_ratingRequirementKey] = m_ratingRequirement,
        [c_iconIdKey] = m_iconID,
        [c_iconTextKey] = m_iconText,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(RankData));
        m_id = map.GetString(c_idKey, null);
        m_name = map.GetString(c_nameKey, null);
        // A missing requirement becomes 0, so any rating of 0 or more reaches the rank. The texts
        // default to null, which RankManager turns into empty strings for the id, name and icon
        // text.
        m_ratingRequirement = map.GetInt(c_ratingRequirementKey, 0);
        m_iconID = map.GetString(c_iconIdKey, null);
        m_iconText = map.GetString(c_iconTextKey, null);
    }
}
