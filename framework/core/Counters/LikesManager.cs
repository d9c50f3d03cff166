using System;

namespace Korvel.Framework;

/// <summary>
/// Whether the current player likes an item, how many likes the player has given, and the item's sharded
/// like count: a like changes all three in one atomic step, so liking twice counts once.
/// </summary>
/// <remarks>
/// Called on the game's thread; callbacks come back there. Through a game server, pass its operations: the
/// server then likes as the signed-in player, with the paths of its settings, which the path functions must match.
/// </remarks>
public class LikesManager : RelationManager
{
    private readonly Func<string, string> m_funcGetUserLikeDocumentPath;
    private readonly Func<string, string> m_funcGetUserTotalLikesDocumentPath;

    public LikesManager(ServerDatabaseManager serverDatabaseManager, Func<string, string> funcGetUserLikeDocumentPath,
        CounterManager itemLikesCounterManager, Func<string, string> funcGetUserTotalLikesDocumentPath, Func<string> funcGetMyUserID,
        IServerOperations? serverOperations = null)
        : base(serverDatabaseManager, itemLikesCounterManager, funcGetMyUserID, ServerOperationNames.c_likesSwitch, serverOperations)
    {
        ArgumentNullException.ThrowIfNull(funcGetUserLikeDocumentPath);
        ArgumentNullException.ThrowIfNull(funcGetUserTotalLikesDocumentPath);
        m_funcGetUserLikeDocumentPath = funcGetUserLikeDocumentPath;
        m_funcGetUserTotalLikesDocumentPath = funcGetUserTotalLikesDocumentPath;
    }

    /// <summary>Raised with the item id after a like that changed something.</summary>
    public event Action<string>? OnLikeCompleteEvent;

    /// <summary>Raised with the item id after an unlike that changed something.</summary>
    public event Action<string>? OnUnlikeCompleteEvent;

    public void Like(string itemID, Action completeCallback, Action<string> errorCallback) => Switch(itemID, true, completeCallback, errorCallback);

    public void Unlike(string itemID, Action completeCallback, Action<string> errorCallback) => Switch(itemID, false, completeCallback, errorCallback);

    /// <summary>The user's total-likes document path followed by "/count".</summary>
    public string GetUserTotalLikesPath(string userID) => m_funcGetUserTotalLikesDocumentPath(DatabasePath.CheckId(userID)) + "/count";

    public void QueryUserLikesCount(string userID, Action<long> completeCallback, Action<string> errorCallback) =>
        serverDatabaseManager.GetValueOrDefaultAsync(GetUserTotalLikesPath(userID), 0L, completeCallback, errorCallback);

    public void QueryItemLikesCount(string itemID, Action<long> completeCallback, Action<string> errorCallback) =>
        counterManager.QueryCount(itemID, completeCallback, errorCallback);

    public void QueryIsItemLiked(string itemID, Action<bool> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        serverDatabaseManager.GetValueOrDefaultAsync<object?>(LikeDocumentPath(itemID), null,
            data => completeCallback(data is not null && SerializableDataExtensions.Deserialize<LikeData>(data).isLiked), errorCallback);
    }

    // The like document, the player's total and one shard of the item's count change together, and only when the
    // document's presence is the opposite of what is asked.
    protected override ServerDatabaseBatch BuildSwitchBatch(string otherID, bool on, int shard)
    {
        string likePath = LikeDocumentPath(otherID);
        long delta = on ? 1 : -1;
        ServerDatabaseBatch batch = on
            ? new ServerDatabaseBatch().RequireAbsent(likePath).Set(likePath, new LikeData(true).Serialize())
            : new ServerDatabaseBatch().RequireExists(likePath).Remove(likePath);
        return batch.Increment(GetUserTotalLikesPath(myUserID), delta).Increment(counterManager.GetShardCountPath(otherID, shard), delta);
    }

    protected override void OnSwitched(string otherID, bool on) => (on ? OnLikeCompleteEvent : OnUnlikeCompleteEvent)?.Invoke(otherID);

    private string LikeDocumentPath(string itemID) => m_funcGetUserLikeDocumentPath(DatabasePath.CheckId(itemID));
}
