using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Pieces of user-made content of one kind T, each with a review status, stored at the base path + "/" + id.
/// Who may approve or reject is the game server's rule ("moderateContent" by default).
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there. Each piece's asset lives in cloud storage, outside this front.</remarks>
public class UserGeneratedContentManager<T>
    where T : UserGeneratedContentData, new()
{
    private readonly ServerDatabaseManager m_serverDatabaseManager;
    private readonly string m_databaseBasePath;

    public UserGeneratedContentManager(ServerDatabaseManager serverDatabaseManager, string databaseBasePath)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        m_serverDatabaseManager = serverDatabaseManager;
        m_databaseBasePath = DatabasePath.Check(databaseBasePath);
    }

    /// <summary>Marks the piece submitted, gives it a new id and writes it.</summary>
    public void Submit(T data, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.status = UserGeneratedContentData.Status.Submitted;
        data.id = m_serverDatabaseManager.Push(m_databaseBasePath);
        m_serverDatabaseManager.SetValueAsync(data.Serialize(), PathOf(data.id), completeCallback, errorCallback);
    }

    public void Approve(string id, Action completeCallback, Action<string> errorCallback) =>
        EditStatus(id, UserGeneratedContentData.Status.Approved, completeCallback, errorCallback);

    public void Reject(string id, Action completeCallback, Action<string> errorCallback) =>
        EditStatus(id, UserGeneratedContentData.Status.Rejected, completeCallback, errorCallback);

    public void EditStatus(string id, UserGeneratedContentData.Status status, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseManager.SetValueAsync(status.ToString(), PathOf(id) + "/status", completeCallback, errorCallback);

    /// <summary>Removes the piece's record; its asset stays.</summary>
    public void Remove(string id, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseManager.RemoveValue(PathOf(id), completeCallback, errorCallback);

    public void QueryInstance(string id, Action<T> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        m_serverDatabaseManager.GetValueAsync<object?>(PathOf(id), data => completeCallback(Read(id, data)), errorCallback);
    }

    public void QueryInstances(QuerySort? sort, IList<QueryFilter>? filters, Action<List<T>> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        m_serverDatabaseManager.Query(m_databaseBasePath, sort, filters, answer =>
        {
            List<T> pieces = new List<T>(answer.Count);
            foreach (KeyValuePair<string, object?> entry in answer)
            {
                pieces.Add(Read(entry.Key, entry.Value));
            }
            completeCallback(pieces);
        }, errorCallback);
    }

    private static T Read(string id, object? data)
    {
        T piece = SerializableDataExtensions.Deserialize<T>(data);
        piece.id = id;
        return piece;
    }

    private string PathOf(string id) => DatabasePath.Combine(m_databaseBasePath, id);
}
