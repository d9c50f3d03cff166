using System;
using System.Data.Common;
using System.IO;
using System.Threading.Tasks;
using Korvel.Framework;
using Microsoft.Data.Sqlite;

namespace Korvel.Backends.Sqlite;

/// <summary>The embedded leaderboards: a table in a SQLite file, for games on one machine.</summary>
/// <remarks>Writes begin IMMEDIATE, so the upsert and the place are read together even across processes.</remarks>
public sealed class SqliteLeaderboardStore : SqlLeaderboardStore, IDisposable
{
    /// <summary>The file name used in a data folder.</summary>
    public const string c_fileName = "leaderboards.sqlite";

    private readonly string m_connectionString;

    /// <summary>Opens or creates the file and its table.</summary>
    public SqliteLeaderboardStore(string filePath)
    {
        m_connectionString = SqliteFiles.Prepare(filePath,
            "CREATE TABLE IF NOT EXISTS " + c_table + " (board TEXT NOT NULL, player_id TEXT NOT NULL, score INTEGER NOT NULL, seq INTEGER NOT NULL, " +
            "PRIMARY KEY (board, player_id)) WITHOUT ROWID; " +
            "CREATE INDEX IF NOT EXISTS korvel_leaderboard_order ON " + c_table + " (board, score DESC, seq);");
    }

    public static SqliteLeaderboardStore InFolder(string dataFolder) => new SqliteLeaderboardStore(Path.Combine(dataFolder, c_fileName));

    protected override string upsertSql =>
        "INSERT INTO " + c_table + " (board, player_id, score, seq) " +
        "VALUES (@board, @player, @score, (SELECT coalesce(max(seq), 0) + 1 FROM " + c_table + ")) " +
        "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq WHERE " + c_table + ".score < excluded.score";

    public void Dispose() => SqliteConnection.ClearAllPools();

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        SqliteConnection connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        return connection;
    }

    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));
}
