using System;

namespace Korvel.Framework;

/// <summary>
/// Where the published manifest of a file set is: the content hash of the manifest object that readers take.
/// Publishers move it with a compare-and-set, so of two publishers each lands whole and neither half-overwrites the other.
/// </summary>
public interface IManifestPointer
{
    /// <summary>The published manifest's hash, or null when nothing was published yet.</summary>
    void Read(Action<string?> completeCallback, Action<string> errorCallback);

    /// <summary>Sets the pointer to <paramref name="next"/> when it still holds <paramref name="expected"/> (null: nothing); the completion says whether it moved.</summary>
    void CompareAndSet(string? expected, string next, Action<bool> completeCallback, Action<string> errorCallback);
}

/// <summary>The pointer as one text in the database, moved by a batch whose condition is the value it replaces.</summary>
public sealed class DatabaseManifestPointer : IManifestPointer
{
    private readonly ServerDatabaseManager m_database;
    private readonly string m_path;

    /// <param name="path">The pointer's database path (placed under the API version by the database front).</param>
    public DatabaseManifestPointer(ServerDatabaseManager database, string path)
    {
        ArgumentNullException.ThrowIfNull(database);
        m_database = database;
        m_path = DatabasePath.Check(path);
    }

    public void Read(Action<string?> completeCallback, Action<string> errorCallback) =>
        m_database.GetValueOrDefaultAsync<string?>(m_path, null, completeCallback, errorCallback);

    public void CompareAndSet(string? expected, string next, Action<bool> completeCallback, Action<string> errorCallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(next);
        ServerDatabaseBatch batch = new ServerDatabaseBatch();
        if (expected is null)
        {
            batch.RequireAbsent(m_path);
        }
        else
        {
            batch.RequireEqual(m_path, expected);
        }
        m_database.CommitAsync(batch.Set(m_path, next), completeCallback, errorCallback);
    }
}
