/*
 * Turns callback-style database calls into work on the thread pool against an `IDocumentStore`.
 * Writes are built as a `ServerDatabaseBatch` and go through `Commit` and `Send`, reads go
 * straight to `Run`, and `Run` posts one closure that holds the outcome. User callbacks of these
 * calls therefore run only when the owner pumps the queue, so without pumping nothing is reported.
 * `RunTransaction` is the exception: it hands its callbacks to the transaction object directly.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The database back end over any <see cref="IDocumentStore"/>: each operation runs on the pool, and its
/// callback is posted to a <see cref="ServerCallbackQueue"/> that the owner pumps once per frame.
/// </summary>
public sealed class DocumentStoreStrategy : ServerDatabaseStrategy
{
    /// <summary>The error of a plain write that a condition of the game server's rules kept from landing.</summary>
    public const string c_conditionsDoNotHold = "permission denied: the write's conditions do not hold";

    private static readonly IReadOnlyList<QueryFilter> s_noFilters = Array.Empty<QueryFilter>();

    /// <summary>
    /// Calls overlap on pool threads, so the store must tolerate concurrent use.
    /// </summary>
    private readonly IDocumentStore m_store;
    private readonly ServerCallbackQueue m_callbacks;

    public DocumentStoreStrategy(IDocumentStore store, ServerCallbackQueue callbacks)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(callbacks);
        m_store = store;
        m_callbacks = callbacks;
    }

    /// <summary>
    /// The batch is built later on the pool and keeps a reference to `value`, so the caller must
    /// leave a mutable value unchanged until a callback runs.
    /// </summary>
    public void SetValueAsync(object? value, string path, Action completeCallback, Action<string> errorCallback) =>
        Commit(path, () => new ServerDatabaseBatch().Set(path, value), _ => completeCallback(), errorCallback);

    /// <summary>
    /// Parsing happens inside the delegate, so a `JsonException` from bad text reaches
    /// `errorCallback` instead of being thrown at the caller.
    /// </summary>
    public void SetRawJsonValueAsync(string json, string path, Action completeCallback, Action<string> errorCallback) =>
        Commit(path, () => new ServerDatabaseBatch().Set(path, Json.ToObject(json)), _ => completeCallback(), errorCallback);

    /// <summary>
    /// Makes only a key; nothing is written or checked until the caller uses it in a write.
    /// </summary>
    public string Push(string path) => PushKeys.Next();

    public void Push(string path, object? value, Action<string> completeCallback, Action<string> errorCallback)
    {
        // Made before the work starts so that the write and the completion callback share one key.
        string key = PushKeys.Next();
        Commit(path, () => new ServerDatabaseBatch().Set(DatabasePath.Combine(path, key), value), _ => completeCallback(key), errorCallback);
    }

    /// <summary>
    /// Each key is a full path of its own, so there is no common path to check first and `Send`
    /// gets null. The dictionary is read on the pool and must stay unchanged until a callback runs;
    /// a null value removes what its path holds.
    /// </summary>
    public void UpdateChildrenAsync(IDictionary<string, object?> children, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(children);
        Commit(null, () =>
        {
            ServerDatabaseBatch batch = new ServerDatabaseBatch();
            foreach (KeyValuePair<string, object?> child in children)
            {
                batch.Set(child.Key, child.Value);
            }
            return batch;
        }, _ => completeCallback(), errorCallback);
    }

    public void RemoveValueAsync(string path, Action completeCallback, Action<string> errorCallback) =>
        Commit(path, () => new ServerDatabaseBatch().Remove(path), _ => completeCallback(), errorCallback);

    public void RunTransaction(string path, Func<string, string> funcGetDatabaseVersionedPath, ServerDatabaseTransaction transaction,
        Action completeCallback, Action<string> errorCallback)
    {
        // Thrown on the calling thread; `Execute` also starts there, outside the error handling of
        // `Run`.
        ArgumentNullException.ThrowIfNull(transaction);
        // NOTE: a transaction object drives its own reads and writes; work that must be atomic goes through CommitAsync.
        transaction.Execute(completeCallback, errorCallback);
    }

    public void GetValueAsync<T>(string path, Action<T> completeCallback, Action<string> errorCallback)
    {
        Run(async () =>
        {
            DatabasePath.Check(path);
            (bool found, object? value) = await m_store.GetAsync(path).ConfigureAwait(false);
            if (!found)
            {
                throw new ServerDatabaseException(ServerDatabaseManager.c_valueDoesNotExist);
            }
            // Converting here, not in the callback, lets a failed cast, format or overflow become
            // an error callback.
            T typed = value.Convert<T>();
            return () => completeCallback(typed);
        }, errorCallback);
    }

    public void Query(string path, QuerySort? sort, IList<QueryFilter>? filters, Action<IDictionary<string, object?>> completeCallback,
        Action<string> errorCallback)
    {
        // Copied on the calling thread, so the caller may change its own list as soon as this
        // returns.
        IReadOnlyList<QueryFilter> list = filters is null ? s_noFilters : new List<QueryFilter>(filters);
        Run(async () =>
        {
            DatabasePath.Check(path);
            IReadOnlyList<KeyValuePair<string, object?>> children = await m_store.QueryAsync(path, sort, list).ConfigureAwait(false);
            // An empty answer counts as an error, even when the path has children and the filters
            // dropped them all.
            if (children.Count == 0)
            {
                throw new ServerDatabaseException(ServerDatabaseManager.c_valueDoesNotExist);
            }
            Dictionary<string, object?> answer = new Dictionary<string, object?>(children.Count);
            foreach (KeyValuePair<string, object?> child in children)
            {
                // `Add` throws `ArgumentException` on a repeated key, which ends in
                // `errorCallback`.
                answer.Add(child.Key, child.Value);
            }
            return () => completeCallback(answer);
        }, errorCallback);
    }

    public object GetServerTimestampObject() => DocumentTree.NewServerTimestamp();

    public void IncrementValueAsync(string path, long delta, Action completeCallback, Action<string> errorCallback) =>
        Commit(path, () => new ServerDatabaseBatch().Increment(path, delta), _ => completeCallback(), errorCallback);

    public void CommitAsync(ServerDatabaseBatch batch, Action<bool> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(batch);
        // Bypasses `Commit`: here the caller may have set conditions, so false is a normal answer
        // for `completeCallback`, not an error.
        Send(null, () => batch, completeCallback, errorCallback);
    }

    // A plain write carries no conditions of its own: when it does not land, a condition the game server added refused it.
    private void Commit(string? path, Func<ServerDatabaseBatch> makeBatch, Action<bool> completeCallback, Action<string> errorCallback) =>
        Send(path, makeBatch, applied =>
        {
            if (applied)
            {
                completeCallback(true);
            }
            else
            {
                errorCallback(c_conditionsDoNotHold);
            }
        }, errorCallback);

    private void Send(string? path, Func<ServerDatabaseBatch> makeBatch, Action<bool> completeCallback, Action<string> errorCallback)
    {
        Run(async () =>
        {
            if (path is not null)
            {
                // Runs before `makeBatch` so that an error names the caller's path: for a push to
                // "a//b" the message quotes "a//b", not the path with the new key joined on.
                DatabasePath.Check(path);
            }
            ServerDatabaseBatch batch = makeBatch();
            foreach (ServerDatabaseOperation operation in batch.operations)
            {
                // Conditions are checked as well as writes, and all before the commit, so one bad
                // path means the store is never called.
                DatabasePath.Check(operation.Path);
            }
            bool applied = await m_store.CommitAsync(batch).ConfigureAwait(false);
            return () => completeCallback(applied);
        }, errorCallback);
    }

    // Runs the work on the pool and posts the callback it returns, or the error callback with the failure's text.
    private void Run(Func<Task<Action>> work, Action<string> errorCallback)
    {
        // Returns at once without waiting. Two calls made in a row may reach the store in either
        // order, so a dependent call belongs in the first one's completion callback.
        _ = Task.Run(async () =>
        {
            Action deliver;
            try
            {
                // Only the work is inside the try; the callback runs later in the queue's
                // `Update`, so its own exceptions are not turned into `errorCallback`.
                deliver = await work().ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is ServerDatabaseException or ArgumentException or InvalidCastException
                or FormatException or OverflowException or System.Text.Json.JsonException)
            {
                string message = exception.Message;
                deliver = () => errorCallback(message);
            }
            m_callbacks.Post(deliver);
        });
    }
}
