using System;
using System.Collections.Generic;

namespace Korvel.Framework;

#pragma warning disable IDE1006 // The database's back-end interfaces keep their established names without the I prefix.
/// <summary>
/// The exchangeable back end of <see cref="ServerDatabaseManager"/>: a tree of JSON documents addressed by
/// slash-separated paths. Every path it receives is already versioned.
/// </summary>
/// <remarks>
/// Exactly one of the two callbacks of an operation runs, on the thread that pumps the back end's
/// <see cref="ServerCallbackQueue"/> (the game's thread, once per frame). A path holding nothing answers
/// <see cref="ServerDatabaseManager.c_valueDoesNotExist"/>.
/// </remarks>
public interface ServerDatabaseStrategy
#pragma warning restore IDE1006
{
    void SetValueAsync(object? value, string path, Action completeCallback, Action<string> errorCallback);

    void SetRawJsonValueAsync(string json, string path, Action completeCallback, Action<string> errorCallback);

    /// <summary>A new unique child key under the path, the key alone; nothing is written.</summary>
    string Push(string path);

    /// <summary>Writes the value under a new unique child key; the completion receives the key.</summary>
    void Push(string path, object? value, Action<string> completeCallback, Action<string> errorCallback);

    /// <summary>Writes every path of <paramref name="children"/> at once, or none of them; a value of nothing deletes.</summary>
    void UpdateChildrenAsync(IDictionary<string, object?> children, Action completeCallback, Action<string> errorCallback);

    void RemoveValueAsync(string path, Action completeCallback, Action<string> errorCallback);

    void RunTransaction(string path, Func<string, string> funcGetDatabaseVersionedPath, ServerDatabaseTransaction transaction,
        Action completeCallback, Action<string> errorCallback);

    /// <summary>The value at the path converted to T (bool, long, a map or the raw value).</summary>
    void GetValueAsync<T>(string path, Action<T> completeCallback, Action<string> errorCallback);

    /// <summary>The children of the path, sorted and filtered, as a map from child key to value in answer order.</summary>
    void Query(string path, QuerySort? sort, IList<QueryFilter>? filters, Action<IDictionary<string, object?>> completeCallback,
        Action<string> errorCallback);

    /// <summary>A value that the back end replaces by its own time (milliseconds since 1970 UTC) when it is written.</summary>
    object GetServerTimestampObject();

    /// <summary>Adds <paramref name="delta"/> to the integer at the path (nothing counts as 0) in one atomic step.</summary>
    void IncrementValueAsync(string path, long delta, Action completeCallback, Action<string> errorCallback);

    /// <summary>
    /// Applies the batch's writes at once when all its conditions hold and reports true, or writes nothing and
    /// reports false. Concurrent batches behave as if they ran one after the other.
    /// </summary>
    void CommitAsync(ServerDatabaseBatch batch, Action<bool> completeCallback, Action<string> errorCallback);
}

#pragma warning disable IDE1006
/// <summary>A unit of work run through <see cref="ServerDatabaseManager.RunTransaction"/>.</summary>
public interface ServerDatabaseTransaction
#pragma warning restore IDE1006
{
    void Execute(Action completeCallback, Action<string> errorCallback);
}
