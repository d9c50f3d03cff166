/*
 * Stores a follow as one flag. FollowsManager writes it as true on both users' sides and removes
 * it to unfollow; its queries read the flag, so a record without the key counts as not following.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Whether one user follows another, under "follows".</summary>
public sealed class FollowData : ISerializableData
{
    private const string c_followsKey = "follows";

    public FollowData()
    {
    }

    public FollowData(bool doesFollow)
    {
        this.doesFollow = doesFollow;
    }

    public bool doesFollow { get; set; }

    public object? Serialize() => new Dictionary<string, object?> { [c_followsKey] = doesFollow };

    public void Deserialize(object? data) => doesFollow = RecordMaps.MapOrEmpty(data).GetBool(c_followsKey, false);
}
