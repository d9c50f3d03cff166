using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;

namespace Korvel.Framework;

/// <summary>
/// The front to the online document database: every path it hands to the back end is placed under
/// "versions/" + the API version + "/", and queries have a fixed request text.
/// </summary>
/// <remarks>Called on the game's thread; the back end delivers callbacks there too.</remarks>
public class ServerDatabaseManager
{
    /// <summary>The error text by which a back end reports that a path holds nothing.</summary>
    public const string c_valueDoesNotExist = "value does not exist";

    private readonly ServerDatabaseStrategy m_serverDatabaseStrategy;
    private readonly string m_apiVersion;
    private readonly Func<string, string> m_getVersionedPath;

    /// <exception cref="ArgumentException">The version is not two to four dotted numbers.</exception>
    public ServerDatabaseManager(ServerDatabaseStrategy serverDatabaseStrategy, string apiVersion)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseStrategy);
        if (!IsApiVersion(apiVersion))
        {
            throw new ArgumentException($"The API version \"{apiVersion}\" is not two to four dotted numbers.", nameof(apiVersion));
        }
        m_serverDatabaseStrategy = serverDatabaseStrategy;
        m_apiVersion = apiVersion;
        m_getVersionedPath = GetDatabaseVersionedPath;
    }

    public string apiVersion => m_apiVersion;

    /// <summary>"versions/" + the API version + "/" + the path.</summary>
    public string GetDatabaseVersionedPath(string path) => "versions/" + m_apiVersion + "/" + path;

    public void SetValueAsync(object? value, string path, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.SetValueAsync(value, GetDatabaseVersionedPath(path), completeCallback, errorCallback);

    public void SetRawJsonValueAsync(string json, string path, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.SetRawJsonValueAsync(json, GetDatabaseVersionedPath(path), completeCallback, errorCallback);

    /// <summary>A new unique child key under the path, the key alone.</summary>
    public string Push(string path) => m_serverDatabaseStrategy.Push(GetDatabaseVersionedPath(path));

    public void Push(string path, object? value, Action<string> completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.Push(GetDatabaseVersionedPath(path), value, completeCallback, errorCallback);

    /// <summary>Writes all the paths or none; a value of nothing deletes its path.</summary>
    public void UpdateChildrenAsync(IDictionary<string, object?> children, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(children);
        Dictionary<string, object?> versioned = new Dictionary<string, object?>(children.Count);
        foreach (KeyValuePair<string, object?> child in children)
        {
            versioned[GetDatabaseVersionedPath(child.Key)] = child.Value;
        }
        m_serverDatabaseStrategy.UpdateChildrenAsync(versioned, completeCallback, errorCallback);
    }

    public void RemoveValue(string path, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.RemoveValueAsync(GetDatabaseVersionedPath(path), completeCallback, errorCallback);

    public void RunTransaction(string path, ServerDatabaseTransaction transaction, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.RunTransaction(path, m_getVersionedPath, transaction, completeCallback, errorCallback);

    public void GetValueAsync<T>(string path, Action<T> completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.GetValueAsync(GetDatabaseVersionedPath(path), completeCallback, errorCallback);

    /// <summary>Like <see cref="GetValueAsync{T}"/>, with <paramref name="defaultValue"/> for a path that holds nothing.</summary>
    public void GetValueOrDefaultAsync<T>(string path, T defaultValue, Action<T> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        GetValueAsync(path, completeCallback, error =>
        {
            if (error == c_valueDoesNotExist)
            {
                completeCallback(defaultValue);
            }
            else
            {
                errorCallback(error);
            }
        });
    }

    public void Query(string path, QuerySort? sort, IList<QueryFilter>? filters, Action<IDictionary<string, object?>> completeCallback,
        Action<string> errorCallback) =>
        m_serverDatabaseStrategy.Query(GetDatabaseVersionedPath(path), sort, filters, completeCallback, errorCallback);

    public object GetServerTimestampObject() => m_serverDatabaseStrategy.GetServerTimestampObject();

    /// <summary>Adds the delta to the integer at the path in one atomic step.</summary>
    public void IncrementValueAsync(string path, long delta, Action completeCallback, Action<string> errorCallback) =>
        m_serverDatabaseStrategy.IncrementValueAsync(GetDatabaseVersionedPath(path), delta, completeCallback, errorCallback);

    /// <summary>Applies the batch atomically when its conditions hold; the completion says whether it did.</summary>
    public void CommitAsync(ServerDatabaseBatch batch, Action<bool> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(batch);
        m_serverDatabaseStrategy.CommitAsync(batch.WithPaths(m_getVersionedPath), completeCallback, errorCallback);
    }

    /// <summary>
    /// The request text of a query: the versioned path (segments percent-encoded), "?" and the sort's text,
    /// then each filter's text after "&amp;" or, when nothing follows the path yet, "?".
    /// </summary>
    public string TransformAPIRequest(string path, QuerySort? sort, IList<QueryFilter>? filters)
    {
        StringBuilder text = new StringBuilder(DatabasePath.Encode(GetDatabaseVersionedPath(path)));
        bool hasQuery = false;
        if (sort is not null)
        {
            text.Append('?').Append(sort.GetText());
            hasQuery = true;
        }
        if (filters is not null)
        {
            foreach (QueryFilter filter in filters)
            {
                text.Append(hasQuery ? '&' : '?').Append(filter.GetText());
                hasQuery = true;
            }
        }
        return text.ToString();
    }

    private static bool IsApiVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return false;
        }
        string[] parts = version.Split('.');
        if (parts.Length is < 2 or > 4)
        {
            return false;
        }
        foreach (string part in parts)
        {
            if (part.Length == 0 || !part.All(char.IsAsciiDigit))
            {
                return false;
            }
        }
        return true;
    }
}
