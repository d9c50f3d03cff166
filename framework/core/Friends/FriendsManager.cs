/*
 * Keeps friend requests and friendships as pairs of documents, one under each user, and changes
 * both in a single ServerDatabaseBatch so the two sides cannot drift apart. Sending, accepting and
 * adding go through BefriendBatch, whose condition on the stored status decides whether two users
 * become friends. Queries go through QueryCached, which answers from an AnswerCache when it can
 * and otherwise asks the database. Every successful write empties the caches it affects before
 * calling back, so a query made inside the callback is not answered from before the change. The
 * caches reach the disk only when the owner calls SaveCaches.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Korvel.Framework;

/// <summary>
/// Friend requests and friendships, both sides of a relation always written in one atomic step, and list
/// queries answered from two caches that every change empties.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there.</remarks>
public class FriendsManager
{
    public const string c_cacheFriendRequestsPath = "FriendRequests/cache.json";
    public const string c_cacheFriendsPath = "Friends/cache.json";

    /// <summary>The error of an accept or add without a request received from the other user.</summary>
    public const string c_noFriendRequest = "friend request does not exist";

    /// <summary>The error of a request to oneself.</summary>
    public const string c_cannotBefriendYourself = "a player cannot befriend themselves";

    /// <summary>
    /// Attempts count from 1, so a send runs at most four rounds: the first and three retries.
    /// </summary>
    private const int c_maxSendAttempts = 4;
    /// <summary>
    /// The key under which FriendRequestData stores its status; appended to a document path, it
    /// addresses that one field.
    /// </summary>
    private const string c_statusKey = "status";

    private readonly ServerDatabaseManager m_serverDatabaseManager;
    /// <summary>
    /// Asked again at the start of each operation rather than kept, so a change of user takes
    /// effect with the next call.
    /// </summary>
    private readonly Func<string> m_funcGetMyID;
    /// <summary>
    /// Turns a user's id into the path of that user's own collection; the document inside is named
    /// after the other user.
    /// </summary>
    private readonly Func<string, string> m_funcGetUserFriendRequestsCollection;
    private readonly Func<string, string> m_funcGetUserFriendsCollection;
    /// <summary>
    /// Set by InitCaches, which the constructor calls last, so no method sees the null.
    /// </summary>
    private AnswerCache m_cacheFriendRequests = null!;
    private AnswerCache m_cacheFriends = null!;

    public FriendsManager(ServerDatabaseManager serverDatabaseManager, Func<string> funcGetMyID, Func<string, string> funcGetUserFriendRequestsCollection,
        Func<string, string> funcGetUserFriendsCollection, string cachesDirectoryPath)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        ArgumentNullException.ThrowIfNull(funcGetMyID);
        ArgumentNullException.ThrowIfNull(funcGetUserFriendRequestsCollection);
        ArgumentNullException.ThrowIfNull(funcGetUserFriendsCollection);
        m_serverDatabaseManager = serverDatabaseManager;
        m_funcGetMyID = funcGetMyID;
        m_funcGetUserFriendRequestsCollection = funcGetUserFriendRequestsCollection;
        m_funcGetUserFriendsCollection = funcGetUserFriendsCollection;
        InitCaches(cachesDirectoryPath);
    }

    /// <summary>Raised with the new friend after an accepted request is written (also when two requests crossed).</summary>
    public event Action<FriendData>? OnFriendRequestAccepted;

    /// <summary>Builds both caches (900 seconds, 100 entries) in the folder and loads them.</summary>
    public void InitCaches(string cachesDirectoryPath)
    {
        // Calling this again replaces both caches with what the folder holds; answers not yet
        // saved are dropped.
        m_cacheFriendRequests = new AnswerCache(Path.Combine(cachesDirectoryPath, c_cacheFriendRequestsPath), TimeSpan.FromSeconds(900), 100);
        m_cacheFriends = new AnswerCache(Path.Combine(cachesDirectoryPath, c_cacheFriendsPath), TimeSpan.FromSeconds(900), 100);
        m_cacheFriendRequests.Load();
        m_cacheFriends.Load();
    }

    /// <summary>
    /// No other method here calls this, so answers fetched since the last save are lost unless the
    /// owner calls it before shutting down.
    /// </summary>
    public void SaveCaches()
    {
        m_cacheFriendRequests.Save();
        m_cacheFriends.Save();
    }

    /// <summary>
    /// Befriending needs both emptied, because it removes request documents and adds friend
    /// documents in the same batch.
    /// </summary>
    public void ClearCaches()
    {
        m_cacheFriendRequests.Clear();
        m_cacheFriends.Clear();
    }

    /// <summary>
    /// Asks the other user. When the other user has already asked this one, the two become friends instead; a
    /// request already sent, or a friendship, is left as it is.
    /// </summary>
    public void SendFriendRequest(string otherUserID, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        string me = m_funcGetMyID();
        // Checked before any database call, so this error arrives before the method returns. With
        // equal ids, both sides of the relation would be the same document.
        if (string.Equals(me, otherUserID, StringComparison.Ordinal))
        {
            errorCallback(c_cannotBefriendYourself);
            return;
        }
        TrySend(me, otherUserID, 1, completeCallback, errorCallback);
    }

    /// <summary>
    /// Cancelling and declining are the same write: both sides' request documents go, whichever
    /// user asked.
    /// </summary>
    public void CancelFriendRequest(FriendRequestData friendRequest, Action completeCallback, Action<string> errorCallback) =>
        DeleteRequests(friendRequest, completeCallback, errorCallback);

    public void DeclineFriendRequest(FriendRequestData friendRequest, Action completeCallback, Action<string> errorCallback) =>
        DeleteRequests(friendRequest, completeCallback, errorCallback);

    /// <summary>Makes friends of a request received; without one, the error <see cref="c_noFriendRequest"/> and nothing is written.</summary>
    public void AcceptFriendRequest(FriendRequestData friendRequest, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(friendRequest);
        string other = friendRequest.otherUserID;
        Befriend(m_funcGetMyID(), other, () =>
        {
            completeCallback();
            // Comes after the caches are emptied and the caller has been told. The record is built
            // locally, so its timestamp is 0 and not the server's time.
            OnFriendRequestAccepted?.Invoke(new FriendData(other));
        }, errorCallback);
    }

    /// <summary>As accepting, without the event; also needs a request received from the other user.</summary>
    public void AddFriend(string otherUserID, Action completeCallback, Action<string> errorCallback) =>
        Befriend(m_funcGetMyID(), otherUserID, completeCallback, errorCallback);

    /// <summary>
    /// The batch carries no condition, so the commit's flag is ignored and removing someone who is
    /// not a friend also completes. Request documents are untouched, which is why only the friends
    /// cache is emptied.
    /// </summary>
    public void RemoveFriend(FriendData friend, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(friend);
        ArgumentNullException.ThrowIfNull(completeCallback);
        string me = m_funcGetMyID();
        ServerDatabaseBatch batch = new ServerDatabaseBatch()
            .Remove(GetFriendsDocumentPath(me, friend.otherUserID)).Remove(GetFriendsDocumentPath(friend.otherUserID, me));
        m_serverDatabaseManager.CommitAsync(batch, _ =>
        {
            m_cacheFriends.Clear();
            completeCallback();
        }, errorCallback);
    }

    public void QueryFriendRequests(QuerySort? sort, IList<QueryFilter>? filters, Action<List<FriendRequestData>> completeCallback,
        Action<string> errorCallback) =>
        QueryCached(m_funcGetUserFriendRequestsCollection(DatabasePath.CheckId(m_funcGetMyID())), m_cacheFriendRequests, sort, filters,
            completeCallback, errorCallback);

    public void QueryFriends(QuerySort? sort, IList<QueryFilter>? filters, Action<List<FriendData>> completeCallback, Action<string> errorCallback) =>
        QueryCached(m_funcGetUserFriendsCollection(DatabasePath.CheckId(m_funcGetMyID())), m_cacheFriends, sort, filters, completeCallback, errorCallback);

    /// <summary>
    /// The first id owns the document and the second names it: with ids "u1" and "u2" this is how
    /// u1 sees the request, and swapping the arguments gives u2's side.
    /// </summary>
    public string GetFriendRequestDocumentPath(string userID, string otherUserID) =>
        DatabasePath.Combine(m_funcGetUserFriendRequestsCollection(DatabasePath.CheckId(userID)), otherUserID);

    public string GetFriendsDocumentPath(string userID, string otherUserID) =>
        DatabasePath.Combine(m_funcGetUserFriendsCollection(DatabasePath.CheckId(userID)), otherUserID);

    // First as an accept of a request the other user sent; then as a new request where neither a request nor a
    // friendship exists; when both find the state changed under them (the other user's request landed between),
    // try again.
    private void TrySend(string me, string other, int attempt, Action completeCallback, Action<string> errorCallback)
    {
        // Example of crossing requests: the other user has not asked yet, so this commit does not
        // apply; their request then lands, so the second commit finds a document at its path and
        // does not apply either; the status read gives "Received", and round 2 succeeds here.
        m_serverDatabaseManager.CommitAsync(BefriendBatch(me, other), befriended =>
        {
            if (befriended)
            {
                // The event is raised on this path too, since the send ended as the acceptance of
                // the other user's request.
                ClearCaches();
                completeCallback();
                OnFriendRequestAccepted?.Invoke(new FriendData(other));
                return;
            }
            string mine = GetFriendRequestDocumentPath(me, other);
            // Checking only this user's side is enough, because each batch writes or removes both
            // sides together. The conditions also keep a repeated send from overwriting the
            // earlier request and its timestamp.
            ServerDatabaseBatch request = new ServerDatabaseBatch()
                .RequireAbsent(GetFriendsDocumentPath(me, other))
                .RequireAbsent(mine)
                .Set(mine, Stamped(new FriendRequestData(other, FriendRequestData.Status.Sent)))
                .Set(GetFriendRequestDocumentPath(other, me), Stamped(new FriendRequestData(me, FriendRequestData.Status.Received)));
            m_serverDatabaseManager.CommitAsync(request, requested =>
            {
                if (requested)
                {
                    m_cacheFriendRequests.Clear();
                    completeCallback();
                    return;
                }
                // A false result does not say which condition failed, so the status is read to
                // tell the cases apart. It is null when there is no request document, as between
                // friends.
                m_serverDatabaseManager.GetValueOrDefaultAsync<object?>(mine + "/" + c_statusKey, null, status =>
                {
                    // "Received" means the other user's request arrived after the first commit, so
                    // another round can accept it. "Sent" means this user had already asked.
                    if (status is string text && text == nameof(FriendRequestData.Status.Received) && attempt < c_maxSendAttempts)
                    {
                        TrySend(me, other, attempt + 1, completeCallback, errorCallback);
                    }
                    else
                    {
                        // Already asked, or already friends: nothing to change.
                        completeCallback();
                    }
                }, errorCallback);
            }, errorCallback);
        }, errorCallback);
    }

    /// <summary>
    /// Shared by accepting and adding. A batch whose condition does not hold reports false and
    /// becomes c_noFriendRequest; other database errors reach errorCallback unchanged.
    /// </summary>
    private void Befriend(string me, string other, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        m_serverDatabaseManager.CommitAsync(BefriendBatch(me, other), applied =>
        {
            if (!applied)
            {
                errorCallback(c_noFriendRequest);
                return;
            }
            ClearCaches();
            completeCallback();
        }, errorCallback);
    }

    // Both request documents go and both friend documents come, only while this user holds a request received from the other.
    private ServerDatabaseBatch BefriendBatch(string me, string other) => new ServerDatabaseBatch()
        .RequireEqual(GetFriendRequestDocumentPath(me, other) + "/" + c_statusKey, nameof(FriendRequestData.Status.Received))
        .Remove(GetFriendRequestDocumentPath(me, other))
        .Remove(GetFriendRequestDocumentPath(other, me))
        .Set(GetFriendsDocumentPath(me, other), Stamped(new FriendData(other)))
        .Set(GetFriendsDocumentPath(other, me), Stamped(new FriendData(me)));

    /// <summary>
    /// Only otherUserID is read from the record; its status and timestamp play no part. Friend
    /// documents are not touched, so the friends cache stays.
    /// </summary>
    private void DeleteRequests(FriendRequestData friendRequest, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(friendRequest);
        ArgumentNullException.ThrowIfNull(completeCallback);
        string me = m_funcGetMyID();
        ServerDatabaseBatch batch = new ServerDatabaseBatch()
            .Remove(GetFriendRequestDocumentPath(me, friendRequest.otherUserID))
            .Remove(GetFriendRequestDocumentPath(friendRequest.otherUserID, me));
        m_serverDatabaseManager.CommitAsync(batch, _ =>
        {
            m_cacheFriendRequests.Clear();
            completeCallback();
        }, errorCallback);
    }

    /// <summary>
    /// Replaces the record's local timestamp, 0 for a new record, with the database's server time
    /// marker, so the time does not depend on the player's clock.
    /// </summary>
    private object? Stamped(ISerializableData record)
    {
        // The cast holds because both record types return exactly this Dictionary type; a new
        // record passed here must do the same.
        Dictionary<string, object?> map = (Dictionary<string, object?>)record.Serialize()!;
        map["timestamp"] = m_serverDatabaseManager.GetServerTimestampObject();
        return map;
    }

    /// <summary>
    /// Serves both kinds of query; T decides which record the stored maps become, and the cache
    /// passed in must be the one that is emptied when that collection changes.
    /// </summary>
    private void QueryCached<T>(string collection, AnswerCache cache, QuerySort? sort, IList<QueryFilter>? filters, Action<List<T>> completeCallback,
        Action<string> errorCallback)
        where T : ISerializableData, new()
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        // The text form of collection, sort and filters is the cache key, so the same collection
        // with another sort or filter is a separate entry.
        string request = m_serverDatabaseManager.TransformAPIRequest(collection, sort, filters);
        // On a hit the callback runs before this method returns, without a database call.
        if (cache.TryGet(request, out APICall cached))
        {
            completeCallback(Convert<T>(cached.response));
            return;
        }
        m_serverDatabaseManager.Query(collection, sort, filters, answer =>
        {
            Dictionary<string, object?> response = new Dictionary<string, object?>(answer);
            cache.Set(new APICall(request, response));
            completeCallback(Convert<T>(response));
        }, error =>
        {
            // A user without friends or requests has no collection, which the database reports as
            // an error. It is turned into an empty list and cached like an answer, so repeating
            // the query does not ask again while the entry lasts.
            if (error == ServerDatabaseManager.c_valueDoesNotExist)
            {
                cache.Set(new APICall(request, new Dictionary<string, object?>()));
                completeCallback(new List<T>());
            }
            else
            {
                // Other errors are not cached, so the next identical query goes to the database
                // again.
                errorCallback(error);
            }
        });
    }

    /// <summary>
    /// Makes a new list on each call, so a caller may add to or sort its result without changing
    /// the cached answer. The document names are dropped, as each record carries otherUserID
    /// itself.
    /// </summary>
    private static List<T> Convert<T>(Dictionary<string, object?> response)
        where T : ISerializableData, new()
    {
        List<T> records = new List<T>(response.Count);
        foreach (object? value in response.Values)
        {
            records.Add(SerializableDataExtensions.Deserialize<T>(value));
        }
        return records;
    }
}
