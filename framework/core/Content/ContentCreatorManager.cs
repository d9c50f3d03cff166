using System;
using System.Collections.Generic;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>The operations of a content-creator account front.</summary>
public interface IContentCreatorManager
{
    ContentCreatorData? GetData();

    void Load(string userID, Action completeCallback, Action<string> errorCallback);

    void CreateAccount(string userID, Action completeCallback, Action<string> errorCallback);

    void EditName(string name, Action completeCallback, Action<string> errorCallback);

    void EditUsername(string username, Action completeCallback, Action<string> errorCallback);
}

/// <summary>
/// A player's content-creator account: a record with a name and a user name, found through a mapping from the
/// player's user id. User names are unique, ignoring case, through an index of reserved names.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there. The profile picture lives in cloud storage, outside this front.</remarks>
public class ContentCreatorManager : IContentCreatorManager
{
    public const string c_accountAlreadyExists = "account already exists";
    public const string c_dataIsNull = "data is null";
    public const string c_usernameTaken = "username is taken";

    private readonly ServerDatabaseManager m_serverDatabaseManager;
    private readonly string m_databaseUserContentCreatorMappingBasePath;
    private readonly string m_databaseContentCreatorBasePath;
    private readonly string m_databaseUsernamesBasePath;
    private ContentCreatorData? m_data;

    /// <param name="databaseUsernamesBasePath">Where reserved user names lie (lower-cased name → creator id); the creator path + "Usernames" when not given.</param>
    public ContentCreatorManager(ServerDatabaseManager serverDatabaseManager, string databaseUserContentCreatorMappingBasePath,
        string databaseContentCreatorBasePath, string? databaseUsernamesBasePath = null)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        m_serverDatabaseManager = serverDatabaseManager;
        m_databaseUserContentCreatorMappingBasePath = DatabasePath.Check(databaseUserContentCreatorMappingBasePath);
        m_databaseContentCreatorBasePath = DatabasePath.Check(databaseContentCreatorBasePath);
        m_databaseUsernamesBasePath = DatabasePath.Check(databaseUsernamesBasePath ?? databaseContentCreatorBasePath + "Usernames");
    }

    public ContentCreatorData? GetData() => m_data;

    /// <summary>Reads the user's mapping, then the creator record it names.</summary>
    public void Load(string userID, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        m_serverDatabaseManager.GetValueAsync<object?>(MappingPath(userID), mapping =>
        {
            string? creatorID = SerializableDataExtensions.Deserialize<UserContentCreatorMappingData>(mapping).contentCreatorID;
            if (!DatabasePath.IsValid(creatorID) || creatorID!.Contains('/', StringComparison.Ordinal))
            {
                errorCallback($"the mapping of {userID} names no creator");
                return;
            }
            m_serverDatabaseManager.GetValueAsync<object?>(CreatorPath(creatorID), record =>
            {
                m_data = SerializableDataExtensions.Deserialize<ContentCreatorData>(record);
                completeCallback();
            }, errorCallback);
        }, errorCallback);
    }

    /// <summary>
    /// A new account for a user without one: the mapping and the record are written together. When the user
    /// already has one, it is loaded, never overwritten.
    /// </summary>
    public void CreateAccount(string userID, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_data is not null)
        {
            errorCallback(c_accountAlreadyExists);
            return;
        }
        string mappingPath = MappingPath(userID);
        string creatorID = m_serverDatabaseManager.Push(m_databaseContentCreatorBasePath);
        ContentCreatorData record = new ContentCreatorData(creatorID);
        ServerDatabaseBatch batch = new ServerDatabaseBatch()
            .RequireAbsent(mappingPath)
            .Set(mappingPath, new UserContentCreatorMappingData(userID, creatorID).Serialize())
            .Set(CreatorPath(creatorID), new Dictionary<string, object?> { ["id"] = creatorID });
        m_serverDatabaseManager.CommitAsync(batch, created =>
        {
            if (created)
            {
                m_data = record;
                completeCallback();
            }
            else
            {
                Load(userID, completeCallback, errorCallback);
            }
        }, errorCallback);
    }

    public void EditName(string name, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_data?.id is not { } id)
        {
            errorCallback(c_dataIsNull);
            return;
        }
        m_serverDatabaseManager.SetValueAsync(name, CreatorPath(id) + "/name", () =>
        {
            m_data.name = name;
            completeCallback();
        }, errorCallback);
    }

    /// <summary>Takes a user name no other creator holds (ignoring case) and frees the old one, in one step; a taken name is <see cref="c_usernameTaken"/>.</summary>
    public void EditUsername(string username, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_data?.id is not { } id)
        {
            errorCallback(c_dataIsNull);
            return;
        }
        string key = (username ?? string.Empty).Trim().ToLower(CultureInfo.InvariantCulture);
        if (!DatabasePath.IsValid(key) || key.Contains('/', StringComparison.Ordinal))
        {
            errorCallback($"invalid username \"{username}\"");
            return;
        }
        string? oldKey = m_data.username?.Trim().ToLower(CultureInfo.InvariantCulture);
        ServerDatabaseBatch batch = new ServerDatabaseBatch();
        if (oldKey != key)
        {
            batch.RequireAbsent(UsernamePath(key)).Set(UsernamePath(key), id);
            if (DatabasePath.IsValid(oldKey) && !oldKey!.Contains('/', StringComparison.Ordinal))
            {
                batch.RequireEqual(UsernamePath(oldKey), id).Remove(UsernamePath(oldKey));
            }
        }
        batch.Set(CreatorPath(id) + "/username", username);
        m_serverDatabaseManager.CommitAsync(batch, applied =>
        {
            if (!applied)
            {
                errorCallback(c_usernameTaken);
                return;
            }
            m_data.username = username;
            completeCallback();
        }, errorCallback);
    }

    private string MappingPath(string userID) => DatabasePath.Combine(m_databaseUserContentCreatorMappingBasePath, userID);

    private string CreatorPath(string creatorID) => DatabasePath.Combine(m_databaseContentCreatorBasePath, creatorID);

    private string UsernamePath(string key) => DatabasePath.Combine(m_databaseUsernamesBasePath, key);
}
