using System;
using System.Data.Common;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Framework;
using Microsoft.Data.Sqlite;

namespace Korvel.Backends.Sqlite;

/// <summary>
/// The embedded database: the whole document tree in one SQLite file in the game's data folder, so a game
/// works offline on one machine with nothing to install.
/// </summary>
/// <remarks>Writers take turns (one at a time in this process, and BEGIN IMMEDIATE across processes); readers run beside them.</remarks>
public sealed class SqliteDocumentStore : SqlDocumentStore, IDisposable
{
    /// <summary>The file name used in a data folder.</summary>
    public const string c_fileName = "database.sqlite";

    private readonly string m_connectionString;
    private readonly SemaphoreSlim m_writers = new SemaphoreSlim(1, 1);

    /// <summary>Opens or creates the file at <paramref name="filePath"/> and its table.</summary>
    public SqliteDocumentStore(string filePath)
    {
        m_connectionString = SqliteFiles.Prepare(filePath,
            "CREATE TABLE IF NOT EXISTS documents (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;");
    }

    /// <summary>The store in <paramref name="dataFolder"/>/database.sqlite.</summary>
    public static SqliteDocumentStore InFolder(string dataFolder) => new SqliteDocumentStore(Path.Combine(dataFolder, c_fileName));

    protected override string table => "documents";

    protected override string childKeySql =>
        "CASE WHEN instr(substr(path, @start), '/') = 0 THEN substr(path, @start) ELSE substr(path, @start, instr(substr(path, @start), '/') - 1) END";

    protected override string JsonNumberSql(string column) => $"CAST({column} AS REAL)";

    protected override string JsonTextSql(string column) => $"json_extract({column}, '$')";

    protected override async Task IncrementAsync(DbConnection connection, DbTransaction? transaction, string path, long delta)
    {
        await ClearAsync(connection, transaction, path, keepLeaf: true).ConfigureAwait(false);
        // NOTE: writers take turns here, so reading and then writing the leaf is one step.
        object? stored = await ScalarAsync(connection, transaction, "SELECT value FROM documents WHERE path = @path", ("@path", path))
            .ConfigureAwait(false);
        long count = 0;
        if (stored is string text && !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out count))
        {
            throw new ServerDatabaseException($"the value at \"{path}\" is not an integer");
        }
        await ExecuteAsync(connection, transaction,
            "INSERT INTO documents (path, value) VALUES (@path, @value) ON CONFLICT (path) DO UPDATE SET value = excluded.value",
            ("@path", path), ("@value", checked(count + delta).ToString(CultureInfo.InvariantCulture))).ConfigureAwait(false);
    }

    public void Dispose()
    {
        m_writers.Dispose();
        SqliteConnection.ClearAllPools();
    }

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        SqliteConnection connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        return connection;
    }

    protected override async ValueTask<DbTransaction> BeginAsync(DbConnection connection, bool onlyIncrements) =>
        await connection.BeginTransactionAsync().ConfigureAwait(false);

    protected override bool IsTransient(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 5 or 6 };

    protected override async ValueTask<IDisposable?> LockWritersAsync()
    {
        await m_writers.WaitAsync().ConfigureAwait(false);
        return new Release(m_writers);
    }

    private sealed class Release : IDisposable
    {
        private SemaphoreSlim? m_semaphore;

        public Release(SemaphoreSlim semaphore)
        {
            m_semaphore = semaphore;
        }

        public void Dispose()
        {
            Interlocked.Exchange(ref m_semaphore, null)?.Release();
        }
    }
}
