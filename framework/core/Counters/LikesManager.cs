using System;

namespace Korvel.Framework;

/// <summary>
/// Whether the current player likes an item, how many likes the player has given, and the item's sharded
/// like count: a like changes all three in one atomic step, so liking twice counts once.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there.</remarks>
public class LikesManager
{
    private readonly ServerDatabaseManager m_serverDatabaseManager;
    private readonly Func<string, string> m_funcGetUserLikeDocumentPath;
    private readonly CounterManager m_itemLikesCounterManager;
    private readonly Func<string, string> m_funcGetUserTotalLikesDocumentPath;
    private readonly Func<string> m_funcGetMyUserID;

    public LikesManager(ServerDatabaseManager serverDatabaseManager, Func<string, string> funcGetUserLikeDocumentPath,
        CounterManager itemLikesCounterManager, Func<string, string> funcGetUserTotalLikesDocumentPath, Func<string> funcGetMyUserID)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        ArgumentNullException.ThrowIfNull(funcGetUserLikeDocumentPath);
        ArgumentNullException.ThrowIfNull(itemLikesCounterManager);
        ArgumentNullException.ThrowIfNull(funcGetUserTotalLikesDocumentPath);
        ArgumentNullException.ThrowIfNull(funcGetMyUserID);
        m_serverDatabaseManager = serverDatabaseManager;
        m_funcGetUserLikeDocumentPath = funcGetUserLikeDocumentPath;
        m_itemLikesCounterManager = itemLikesCounterManager;
        m_funcGetUserTotalLikesDocumentPath = funcGetUserTotalLikesDocumentPath;
        m_funcGetMyUserID = funcGetMyUserID;
    }

    /// <summary>Raised with the item id after a like that changed something.</summary>
    public event Action<string> OnLikeCompleteEvent = delegate { };

    /// <summary>Raised with the item id after an unlike that changed something.</summary>
    public event Action<string> OnUnlikeCompleteEvent = delegate { };

    public void Like(string itemID, Action completeCallback, Action<string> errorCallback) => Change(itemID, true, completeCallback, errorCallback);

    public void Unlike(string itemID, Action completeCallback, Action<string> errorCallback) => Change(itemID, false, completeCallback, errorCallback);

    /// <summary>The user's total-likes document path followed by "/count".</summary>
    public string GetUserTotalLikesPath(string userID) => m_funcGetUserTotalLikesDocumentPath(DatabasePath.CheckId(userID)) + "/count";

    public void QueryUserLikesCount(string userID, Action<long> completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseManager.GetValueOrDefaultAsync(GetUserTotalLikesPath(userID), 0L, completeCallback, errorCallback);

    public void QueryItemLikesCount(string itemID, Action<long> completeCallback, Action<string> errorCallback) =>
        m_itemLikesCounterManager.QueryCount(itemID, completeCallback, errorCallback);

    public void QueryIsItemLiked(string itemID, Action<bool> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        m_serverDatabaseManager.GetValueOrDefaultAsync<object?>(LikeDocumentPath(itemID), null,
            data => completeCallback(data is not null && SerializableDataExtensions.Deserialize<LikeData>(data).isLiked), errorCallback);
    }

    // The like document, the player's total and one shard of the item's count change together, and only when the
    // document's presence is the opposite of what is asked: a second like or an unlike of nothing changes nothing.
    private void Change(string itemID, bool doLike, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        string likePath = LikeDocumentPath(itemID);
        long delta = doLike ? 1 : -1;
        ServerDatabaseBatch batch = doLike
            ? new ServerDatabaseBatch().RequireAbsent(likePath).Set(likePath, new LikeData(true).Serialize())
            : new ServerDatabaseBatch().RequireExists(likePath).Remove(likePath);
        batch.Increment(GetUserTotalLikesPath(m_funcGetMyUserID()), delta)
            .Increment(m_itemLikesCounterManager.GetRandomShardCountPath(itemID), delta);
        m_serverDatabaseManager.CommitAsync(batch, applied =>
        {
            completeCallback();
            if (applied)
            {
                if (doLike)
                {
                    OnLikeCompleteEvent(itemID);
                }
                else
                {
                    OnUnlikeCompleteEvent(itemID);
                }
            }
        }, errorCallback);
    }

    private string LikeDocumentPath(string itemID) => m_funcGetUserLikeDocumentPath(DatabasePath.CheckId(itemID));
}
