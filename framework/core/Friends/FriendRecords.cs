/*
 * Holds the two records that describe a pair of users, a friendship and a pending request, each
 * written from one user's side. Both turn themselves into a string-keyed map for the database and
 * refill themselves from one, so the key names here are the stored format.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>One friend of a player.</summary>
public sealed class FriendData : ISerializableData
{
    public FriendData()
    {
    }

    public FriendData(string otherUserID)
    {
        this.otherUserID = otherUserID;
    }

    public string otherUserID { get; set; } = string.Empty;

    /// <summary>When the friendship was written, in the database's milliseconds.</summary>
    public long timestamp { get; set; }

    /// <summary>
    /// Builds a new Dictionary on each call; FriendsManager casts the result to that type and
    /// overwrites its timestamp before writing.
    /// </summary>
    public object? Serialize() => new Dictionary<string, object?> { ["otherUserID"] = otherUserID, ["timestamp"] = timestamp };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        otherUserID = map.GetString("otherUserID", string.Empty) ?? string.Empty;
        timestamp = map.GetLong("timestamp", 0);
    }
}

/// <summary>One pending friend request as one side sees it.</summary>
public sealed class FriendRequestData : ISerializableData
{
    public enum Status
    {
        /// <summary>This user asked.</summary>
        Sent = 0,

        /// <summary>The other user asked.</summary>
        Received = 1,
    }

    public FriendRequestData()
    {
    }

    public FriendRequestData(string otherUserID, Status status)
    {
        this.otherUserID = otherUserID;
        this.status = status;
    }

    public string otherUserID { get; set; } = string.Empty;

    public Status status { get; set; }

    public long timestamp { get; set; }

    /// <summary>
    /// The status is stored by name, "Sent" or "Received", and FriendsManager compares that text
    /// inside the database, so renaming an enum member changes what stored requests match.
    /// </summary>
    public object? Serialize() =>
        new Dictionary<string, object?> { ["otherUserID"] = otherUserID, ["status"] = status.ToString(), ["timestamp"] = timestamp };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        otherUserID = map.GetString("otherUserID", string.Empty) ?? string.Empty;
        status = map.GetEnumMemeberFromString("status", Status.Sent);
        timestamp = map.GetLong("timestamp", 0);
    }
}
