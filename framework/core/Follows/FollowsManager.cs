using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Follows between users: a follower document on the followed user's side, a following document on the
/// player's side, the player's count of users followed and the followed user's sharded follower count, all
/// changed in one atomic step.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there.</remarks>
public class FollowsManager : RelationManager
{
    public const string c_followingCountDataKey = "count";

    /// <summary>The error of a player who tries to follow themselves.</summary>
    public const string c_cannotFollowYourself = "a player cannot follow themselves";

    private readonly Func<string, string> m_funcGetFollowersCollectionPath;
    private readonly Func<string, string> m_funcGetFollowingCollectionPath;
    private readonly Func<string, string> m_funcGetFollowingCountDocumentPath;

    /// <param name="serverOperations">
    /// The game server's operations, through which the server follows as the signed-in player with the paths of its
    /// settings (which the path functions must match); nothing to commit guarded batches.
    /// </param>
    public FollowsManager(ServerDatabaseManager serverDatabaseManager, Func<string, string> funcGetFollowersCollectionPath,
        CounterManager followersCounterManager, Func<string, string> funcGetFollowingCollectionPath,
        Func<string, string> funcGetFollowingCountDocumentPath, Func<string> funcGetMyUserID, IServerOperations? serverOperations = null)
        : base(serverDatabaseManager, followersCounterManager, funcGetMyUserID, ServerOperationNames.c_followsSwitch, serverOperations)
    {
        ArgumentNullException.ThrowIfNull(funcGetFollowersCollectionPath);
        ArgumentNullException.ThrowIfNull(funcGetFollowingCollectionPath);
        ArgumentNullException.ThrowIfNull(funcGetFollowingCountDocumentPath);
        m_funcGetFollowersCollectionPath = funcGetFollowersCollectionPath;
        m_funcGetFollowingCollectionPath = funcGetFollowingCollectionPath;
        m_funcGetFollowingCountDocumentPath = funcGetFollowingCountDocumentPath;
    }

    /// <summary>Raised with the other user's id after a follow that changed something.</summary>
    public event Action<string>? OnFollowCompleteEvent;

    /// <summary>Raised with the other user's id after an unfollow that changed something.</summary>
    public event Action<string>? OnUnfollowCompleteEvent;

    public void Follow(string userID, Action completeCallback, Action<string> errorCallback) => Follow(userID, true, completeCallback, errorCallback);

    public void Unfollow(string userID, Action completeCallback, Action<string> errorCallback) => Follow(userID, false, completeCallback, errorCallback);

    /// <summary>
    /// Follows or unfollows: the documents and both counts change together, and only when the following document's
    /// presence is the opposite of what is asked, so following twice counts once and unfollowing someone not
    /// followed changes nothing.
    /// </summary>
    public void Follow(string userID, bool doFollow, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (string.Equals(myUserID, userID, StringComparison.Ordinal))
        {
            errorCallback(c_cannotFollowYourself);
            return;
        }
        Switch(userID, doFollow, completeCallback, errorCallback);
    }

    protected override ServerDatabaseBatch BuildSwitchBatch(string otherID, bool on, int shard)
    {
        string me = myUserID;
        string followingPath = GetFollowingDocumentPath(me, otherID);
        string followerPath = GetFollowerDocumentPath(otherID, me);
        long delta = on ? 1 : -1;
        ServerDatabaseBatch batch = on
            ? new ServerDatabaseBatch().RequireAbsent(followingPath)
                .Set(followerPath, new FollowData(true).Serialize()).Set(followingPath, new FollowData(true).Serialize())
            : new ServerDatabaseBatch().RequireExists(followingPath).Remove(followerPath).Remove(followingPath);
        return batch.Increment(GetFollowingCountDataPath(me), delta).Increment(counterManager.GetShardCountPath(otherID, shard), delta);
    }

    protected override void OnSwitched(string otherID, bool on) => (on ? OnFollowCompleteEvent : OnUnfollowCompleteEvent)?.Invoke(otherID);

    /// <summary>The user ids that follow the user; an empty collection is an empty list.</summary>
    public void QueryFollowers(string userID, QuerySort? sort, IList<QueryFilter>? filters, Action<List<string>> completeCallback,
        Action<string> errorCallback) =>
        QueryFollowIds(m_funcGetFollowersCollectionPath(DatabasePath.CheckId(userID)), sort, filters, completeCallback, errorCallback);

    /// <summary>The user ids the user follows; an empty collection is an empty list.</summary>
    public void QueryFollowing(string userID, QuerySort? sort, IList<QueryFilter>? filters, Action<List<string>> completeCallback,
        Action<string> errorCallback) =>
        QueryFollowIds(m_funcGetFollowingCollectionPath(DatabasePath.CheckId(userID)), sort, filters, completeCallback, errorCallback);

    public void QueryFollowersCount(string userID, Action<long> completeCallback, Action<string> errorCallback) =>
        counterManager.QueryCount(userID, completeCallback, errorCallback);

    public void QueryFollowingCount(string userID, Action<long> completeCallback, Action<string> errorCallback) =>
        serverDatabaseManager.GetValueOrDefaultAsync(GetFollowingCountDataPath(userID), 0L, completeCallback, errorCallback);

    /// <summary>Whether the current player follows the user.</summary>
    public void QueryIsFollowing(string userID, Action<bool> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        serverDatabaseManager.GetValueOrDefaultAsync<object?>(GetFollowingDocumentPath(myUserID, userID), null,
            data => completeCallback(data is not null && SerializableDataExtensions.Deserialize<FollowData>(data).doesFollow), errorCallback);
    }

    public string GetFollowerDocumentPath(string userID, string followerID) =>
        DatabasePath.Combine(m_funcGetFollowersCollectionPath(DatabasePath.CheckId(userID)), followerID);

    public string GetFollowingDocumentPath(string userID, string followingID) =>
        DatabasePath.Combine(m_funcGetFollowingCollectionPath(DatabasePath.CheckId(userID)), followingID);

    public string GetFollowingCountDataPath(string userID) =>
        m_funcGetFollowingCountDocumentPath(DatabasePath.CheckId(userID)) + "/" + c_followingCountDataKey;

    private void QueryFollowIds(string collectionPath, QuerySort? sort, IList<QueryFilter>? filters, Action<List<string>> completeCallback,
        Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        serverDatabaseManager.Query(collectionPath, sort, filters, answer =>
        {
            List<string> ids = new List<string>(answer.Count);
            foreach (KeyValuePair<string, object?> entry in answer)
            {
                if (SerializableDataExtensions.Deserialize<FollowData>(entry.Value).doesFollow)
                {
                    ids.Add(entry.Key);
                }
            }
            completeCallback(ids);
        }, error =>
        {
            if (error == ServerDatabaseManager.c_valueDoesNotExist)
            {
                completeCallback(new List<string>());
            }
            else
            {
                errorCallback(error);
            }
        });
    }
}
