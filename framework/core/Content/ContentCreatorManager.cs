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
    private readonly IServerOperations? m_serverOperations;
    private ContentCreatorData? m_data;

    /// <param name="databaseUsernamesBasePath">Where reserved user names lie (lower-cased name → creator id); the creator path + "Usernames" when not given.</param>
    /// <param name="serverOperations">
    /// The game server's operations, through which the server changes the user name and its reservations as the
    /// signed-in player (with the paths of its settings, which these must match); nothing to commit guarded batches.
    /// </param>
    public ContentCreatorManager(ServerDatabaseManager serverDatabaseManager, string databaseUserContentCreatorMappingBasePath,
        string databaseContentCreatorBasePath, string? databaseUsernamesBasePath = null, IServerOperations? serverOperations = null)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        m_serverDatabaseManager = serverDatabaseManager;
        m_serverOperations = serverOperations;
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
        string? key = UsernameKey(username);
        if (key is null)
        {
            errorCallback($"invalid username \"{username}\"");
            return;
        }
        Action<bool> completed = applied =>
        {
            if (!applied)
            {
                errorCallback(c_usernameTaken);
                return;
            }
            m_data.username = username;
            completeCallback();
        };
        if (m_serverOperations is not null)
        {
            Dictionary<string, object?> arguments = new Dictionary<string, object?>
            {
                [ServerOperationNames.c_version] = m_serverDatabaseManager.apiVersion,
                [ServerOperationNames.c_username] = username,
            };
            m_serverOperations.Run(ServerOperationNames.c_creatorUsername, arguments,
                answer => completed(answer.GetBool(ServerOperationNames.c_applied, false)), errorCallback);
            return;
        }
        m_serverDatabaseManager.CommitAsync(BuildUsernameBatch(id, m_data.username, username, key, UsernamePath, CreatorPath(id)),
            completed, errorCallback);
    }

    /// <summary>The key a user name is reserved under: trimmed and lower-cased; nothing when it is not one path segment.</summary>
    public static string? UsernameKey(string? username)
    {
        string key = (username ?? string.Empty).Trim().ToLower(CultureInfo.InvariantCulture);
        return DatabasePath.IsValid(key) && !key.Contains('/', StringComparison.Ordinal) ? key : null;
    }

    /// <summary>
    /// The batch that gives creator <paramref name="creatorID"/> the user name: it reserves the new key where no one
    /// holds it, frees the old key while the creator still holds it, and sets the record's name, all or nothing.
    /// </summary>
    public static ServerDatabaseBatch BuildUsernameBatch(string creatorID, string? oldUsername, string username, string key,
        Func<string, string> usernamePath, string creatorPath)
    {
        ArgumentNullException.ThrowIfNull(usernamePath);
        string? oldKey = UsernameKey(oldUsername);
        ServerDatabaseBatch batch = new ServerDatabaseBatch();
        if (oldKey != key)
        {
            batch.RequireAbsent(usernamePath(key)).Set(usernamePath(key), creatorID);
            if (oldKey is not null)
            {
                batch.RequireEqual(usernamePath(oldKey), creatorID).Remove(usernamePath(oldKey));
            }
        }
        return batch.Set(creatorPath + "/username", username);
    }

    private string MappingPath(string userID) => DatabasePath.Combine(m_databaseUserContentCreatorMappingBasePath, userID);

    private string CreatorPath(string creatorID) => DatabasePath.Combine(m_databaseContentCreatorBasePath, creatorID);

    private string UsernamePath(string key) => DatabasePath.Combine(m_databaseUsernamesBasePath, key);
}
