/*
 * Carries a rating and rank id to and from a keyed map; PVPManager rewrites both together,
 * deriving the rank from the rating.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The player's stored match rating and rank id.</summary>
public sealed class PVPProgressData : ISerializableData
{
    public const string c_ratingKey = "rating";
    public const string c_rankKey = "rank";

    public PVPProgressData()
    {
    }

    public PVPProgressData(int ratingPoints, string? rank)
    {
        rating = ratingPoints;
        this.rank = rank;
    }

    public int rating { get; set; }

    public string? rank { get; set; }

    public object? Serialize() => new Dictionary<string, object?> { [c_ratingKey] = rating, [c_rankKey] = rank };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(PVPProgressData));
        // Missing keys reset the members to 0 and null instead of keeping their current values,
        // and a rating that cannot be converted throws before the rank is touched.
        rating = map.GetInt(c_ratingKey, 0);
        rank = map.GetString(c_rankKey, null);
    }
}
