/*
 * Saves one version's database tree to a JSON file, loads such a file into a chosen version, and
 * runs data migrations. ServerDatabaseBackupManager forwards to a strategy, and the JSON strategy
 * does the work through whichever database it was given. Results come back through callbacks: a
 * save reads the database before touching the disk, while a load reads the disk before touching
 * the database. Migration stands apart and shares no state with backups.
 */
using System;
using System.Globalization;
using System.IO;

namespace Korvel.Framework;

/// <summary>How a database is saved to and loaded from backup files.</summary>
public abstract class ServerDatabaseBackupStrategy
{
    protected string m_backupsDirectoryPath = string.Empty;

    protected ServerDatabaseBackupStrategy()
    {
    }

    protected ServerDatabaseBackupStrategy(string backupsDirectoryPath)
    {
        // A null folder becomes the empty string, because Path.Combine in GetBackupFilePath throws
        // on null.
        m_backupsDirectoryPath = backupsDirectoryPath ?? string.Empty;
    }

    public string backupsDirectoryPath => m_backupsDirectoryPath;

    public abstract void SaveBackup(string backupPath, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback);

    public abstract void LoadBackup(string backupPath, string loadIntoVersion, Action completeCallback, Action<string> errorCallback,
        Action<float>? updateCallback);
}

/// <summary>Saves and loads backups through a strategy, and names backup files by time.</summary>
public sealed class ServerDatabaseBackupManager
{
    private readonly ServerDatabaseBackupStrategy m_strategy;

    public ServerDatabaseBackupManager(ServerDatabaseBackupStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        m_strategy = strategy;
    }

    public void SaveBackup(string backupPath, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        m_strategy.SaveBackup(backupPath, completeCallback, errorCallback, updateCallback);

    public void LoadBackup(string backupPath, string loadIntoVersion, Action completeCallback, Action<string> errorCallback,
        Action<float>? updateCallback) =>
        m_strategy.LoadBackup(backupPath, loadIntoVersion, completeCallback, errorCallback, updateCallback);

    /// <summary>The backups folder joined with "database_{timestamp}.json".</summary>
    public string GetBackupFilePath(long timestamp) =>
        Path.Combine(m_strategy.backupsDirectoryPath, string.Format(CultureInfo.InvariantCulture, "database_{0}.json", timestamp));
}

/// <summary>
/// Backups of one API version's tree as a JSON file, through any database back end: saving reads
/// "versions/&lt;version&gt;", loading writes the file's tree at "versions/&lt;loadIntoVersion&gt;".
/// </summary>
public sealed class ServerDatabaseBackupStrategyJsonFile : ServerDatabaseBackupStrategy
{
    private readonly ServerDatabaseStrategy m_database;
    /// <summary>
    /// The version that saves read from; a load names its own target, so a backup of "v1" can be
    /// loaded into "v2".
    /// </summary>
    private readonly string m_version;

    public ServerDatabaseBackupStrategyJsonFile(ServerDatabaseStrategy database, string version, string backupsDirectoryPath)
        : base(backupsDirectoryPath)
    {
        ArgumentNullException.ThrowIfNull(database);
        m_database = database;
        // Checked once here, so SaveBackup can append it to "versions/" as a single path segment.
        m_version = DatabasePath.CheckId(version);
    }

    /// <summary>
    /// The path is used as given and is not joined with the backups folder; GetBackupFilePath
    /// builds one that is.
    /// </summary>
    public override void SaveBackup(string backupPath, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        // Progress has only two values: 0 at the start and 1 on success. After a failure it stays
        // at 0.
        updateCallback?.Invoke(0f);
        m_database.GetValueAsync<object?>("versions/" + m_version, tree =>
        {
            try
            {
                // Made absolute first, because a bare file name such as "a.json" has an empty
                // directory part, which CreateDirectory rejects. The result is null only for a
                // root path.
                string? folder = Path.GetDirectoryName(Path.GetFullPath(backupPath));
                if (folder is not null)
                {
                    Directory.CreateDirectory(folder);
                }
                // Written beside the target and then moved over it, so a write that fails halfway
                // leaves an earlier backup at that path intact.
                string temporary = backupPath + ".tmp";
                File.WriteAllText(temporary, Json.ToJson(tree, true));
                File.Move(temporary, backupPath, overwrite: true);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                errorCallback($"cannot write the backup {backupPath}: {exception.Message}");
                return;
            }
            // Kept outside the try, so an IOException thrown by the caller's own callback is not
            // reported as a failed write.
            updateCallback?.Invoke(1f);
            completeCallback();
        }, errorCallback);
    }

    public override void LoadBackup(string backupPath, string loadIntoVersion, Action completeCallback, Action<string> errorCallback,
        Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        updateCallback?.Invoke(0f);
        object? tree;
        // The file is read and parsed in full before the database is touched, so a missing or
        // malformed file ends in the error callback with the stored data unchanged.
        try
        {
            tree = Json.ToObject(File.ReadAllText(backupPath));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            errorCallback($"cannot read the backup {backupPath}: {exception.Message}");
            return;
        }
        // Success is reported only once the database confirms the write; a refused write goes to
        // the caller's error callback.
        m_database.SetValueAsync(tree, "versions/" + DatabasePath.CheckId(loadIntoVersion), () =>
        {
            updateCallback?.Invoke(1f);
            completeCallback();
        }, errorCallback);
    }
}

/// <summary>One step that moves a database's data to a new shape.</summary>
public abstract class ServerDatabaseMigrationStep
{
    public abstract string GetDescription();

    /// <summary>
    /// The step must call one of the callbacks itself when it ends, since the manager adds no
    /// completion of its own.
    /// </summary>
    public abstract void Execute(Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback);
}

/// <summary>Runs migration steps.</summary>
public sealed class ServerDatabaseMigrationManager
{
    /// <summary>
    /// Runs a single step and keeps no record of it. To run several in order, start the next from
    /// the completion callback of the one before.
    /// </summary>
    public void Migrate(ServerDatabaseMigrationStep step, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(step);
        step.Execute(completeCallback, errorCallback, updateCallback);
    }
}
