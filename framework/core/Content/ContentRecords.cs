/*
 * Turns creator accounts, user-to-creator mappings and user-made content into string-keyed maps
 * and back. Each Serialize builds a new map, and the matching Deserialize reads the same keys and
 * overwrites every property, so a blank record can be made first and filled afterwards.
 * ContentCreatorManager.Load reads a mapping first, then the creator record it names.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A content creator's account.</summary>
public sealed class ContentCreatorData : ISerializableData
{
    public ContentCreatorData()
    {
    }

    public ContentCreatorData(string id)
    {
        this.id = id;
    }

    public string? id { get; set; }

    public string? name { get; set; }

    public string? username { get; set; }

    public string? profilePicturePath { get; set; }

    /// <summary>
    /// ContentCreatorManager and ContentCreatorPictures also write single fields by path, such as
    /// "/name" and "/profilePicturePath", so a key renamed only here would no longer match those
    /// edits.
    /// </summary>
    public object? Serialize() => new Dictionary<string, object?>
    {
        ["id"] = id,
        ["name"] = name,
        ["username"] = username,
        ["profilePicturePath"] = profilePicturePath,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        id = map.GetString("id", null);
        name = map.GetString("name", null);
        username = map.GetString("username", null);
        profilePicturePath = map.GetString("profilePicturePath", null);
    }
}

/// <summary>Which creator account belongs to a user.</summary>
public sealed class UserContentCreatorMappingData : ISerializableData
{
    public UserContentCreatorMappingData()
    {
    }

    public UserContentCreatorMappingData(string userID, string contentCreatorID)
    {
        this.userID = userID;
        this.contentCreatorID = contentCreatorID;
    }

    public string? userID { get; set; }

    public string? contentCreatorID { get; set; }

    /// <summary>
    /// The user id is stored under "id", not "userID"; Deserialize reads it back from the same key.
    /// </summary>
    public object? Serialize() => new Dictionary<string, object?> { ["id"] = userID, ["contentCreatorID"] = contentCreatorID };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        userID = map.GetString("id", null);
        contentCreatorID = map.GetString("contentCreatorID", null);
    }
}

/// <summary>The base of every kind of user-made content: its id, version, creator and review status.</summary>
public class UserGeneratedContentData : ISerializableData
{
    /// <summary>
    /// Stored by member name, not number, so renaming a member changes what existing records must
    /// match.
    /// </summary>
    public enum Status
    {
        Saved = 0,
        Submitted = 1,
        Approved = 2,
        Rejected = 3,
    }

    public UserGeneratedContentData()
    {
    }

    public UserGeneratedContentData(string creatorID)
    {
        this.creatorID = creatorID;
    }

    /// <summary>
    /// Null on a new piece, since neither constructor sets it; UserGeneratedContentAssets needs it
    /// to build the asset's path.
    /// </summary>
    public string? id { get; set; }

    public int version { get; set; }

    public string? creatorID { get; set; }

    public Status status { get; set; }

    /// <summary>The record's map; a derived kind adds its own keys to it.</summary>
    public virtual object? Serialize() => new Dictionary<string, object?>
    {
        ["id"] = id,
        ["version"] = version,
        ["creatorID"] = creatorID,
        ["status"] = status.ToString(),
    };

    /// <summary>
    /// An override that adds keys must call this too, or the shared properties keep their old
    /// values.
    /// </summary>
    public virtual void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        id = map.GetString("id", null);
        version = map.GetInt("version", 0);
        creatorID = map.GetString("creatorID", null);
        status = map.GetEnumMemeberFromString("status", Status.Saved);
    }
}
