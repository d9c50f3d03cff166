/*
 * Carries one flag between LikesManager and the database: a like stores it as true, and
 * QueryIsItemLiked reads it back from the stored value.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Whether the player likes one item, under "liked".</summary>
public sealed class LikeData : ISerializableData
{
    private const string c_likedKey = "liked";

    public LikeData()
    {
    }

    public LikeData(bool isLiked)
    {
        this.isLiked = isLiked;
    }

    public bool isLiked { get; set; }

    public object? Serialize() => new Dictionary<string, object?> { [c_likedKey] = isLiked };

    /// <summary>
    /// Data without the flag reads as not liked.
    /// </summary>
    public void Deserialize(object? data) => isLiked = RecordMaps.MapOrEmpty(data).GetBool(c_likedKey, false);
}
