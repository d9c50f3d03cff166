using System;
using System.Text;

namespace Korvel.Framework;

/// <summary>
/// Backups of one API version's tree as JSON objects in cloud storage (the folder store or S3), so they outlive the
/// machine the database runs on: saving reads "versions/&lt;version&gt;" and uploads it, loading downloads a backup and
/// writes its tree at "versions/&lt;loadIntoVersion&gt;". Backup paths are storage names, such as
/// <see cref="ServerDatabaseBackupManager.GetBackupFilePath"/> gives for a relative folder.
/// </summary>
public sealed class ServerDatabaseBackupStrategyCloudStorage : ServerDatabaseBackupStrategy
{
    private readonly ServerDatabaseStrategy m_database;
    private readonly string m_version;
    private readonly ICloudStorageManager m_storage;

    public ServerDatabaseBackupStrategyCloudStorage(ServerDatabaseStrategy database, string version, ICloudStorageManager storage, string backupsDirectoryPath)
        : base(StorageKey.Check(backupsDirectoryPath))
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(storage);
        m_database = database;
        m_version = DatabasePath.CheckId(version);
        m_storage = storage;
    }

    public override void SaveBackup(string backupPath, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        updateCallback?.Invoke(0f);
        m_database.GetValueAsync<object?>("versions/" + m_version, tree =>
            m_storage.Upload(backupPath, Encoding.UTF8.GetBytes(Json.ToJson(tree, false)), completeCallback, errorCallback, updateCallback),
            errorCallback);
    }

    public override void LoadBackup(string backupPath, string loadIntoVersion, Action completeCallback, Action<string> errorCallback,
        Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        string target = "versions/" + DatabasePath.CheckId(loadIntoVersion);
        m_storage.Download(backupPath, bytes =>
        {
            object? tree;
            try
            {
                tree = Json.ToObject(Encoding.UTF8.GetString(bytes));
            }
            catch (System.Text.Json.JsonException exception)
            {
                errorCallback($"cannot read the backup {backupPath}: {exception.Message}");
                return;
            }
            m_database.SetValueAsync(tree, target, completeCallback, errorCallback);
        }, errorCallback, updateCallback);
    }
}
