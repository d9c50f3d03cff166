using System;
using System.Data;
using System.Data.Common;
using System.Threading.Tasks;
using Korvel.Framework;
using Npgsql;

namespace Korvel.Backends.Postgres;

/// <summary>Leaderboards in PostgreSQL, for the game server: each write is one atomic upsert keeping the best score.</summary>
/// <remarks>Game clients never hold its connection string; the game server writes for the signed-in player.</remarks>
public sealed class PostgresLeaderboardStore : SqlLeaderboardStore, IDisposable, IAsyncDisposable
{
    private readonly NpgsqlDataSource m_dataSource;

    private PostgresLeaderboardStore(NpgsqlDataSource dataSource)
    {
        m_dataSource = dataSource;
    }

    protected override string upsertSql =>
        "INSERT INTO " + c_table + " (board, player_id, score, seq) VALUES (@board, @player, @score, nextval('korvel_leaderboard_seq')) " +
        "ON CONFLICT (board, player_id) DO UPDATE SET score = EXCLUDED.score, seq = EXCLUDED.seq WHERE " + c_table + ".score < EXCLUDED.score";

    /// <summary>Connects and creates the table when it is missing.</summary>
    /// <exception cref="ServerDatabaseException">The database cannot be reached or refuses the schema.</exception>
    public static async Task<PostgresLeaderboardStore> OpenAsync(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        NpgsqlDataSource dataSource = PostgresSchema.CreateDataSource(connectionString);
        try
        {
            await PostgresSchema.CreateAsync(dataSource,
                "CREATE SEQUENCE IF NOT EXISTS korvel_leaderboard_seq",
                "CREATE TABLE IF NOT EXISTS " + c_table + " (board text COLLATE \"C\" NOT NULL, player_id text COLLATE \"C\" NOT NULL, " +
                "score bigint NOT NULL, seq bigint NOT NULL, PRIMARY KEY (board, player_id))",
                "CREATE INDEX IF NOT EXISTS korvel_leaderboard_order ON " + c_table + " (board, score DESC, seq)").ConfigureAwait(false);
        }
        catch (ServerDatabaseException)
        {
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new PostgresLeaderboardStore(dataSource);
    }

    public void Dispose() => m_dataSource.Dispose();

    public ValueTask DisposeAsync() => m_dataSource.DisposeAsync();

    protected override async ValueTask<DbConnection> OpenAsync() => await m_dataSource.OpenConnectionAsync().ConfigureAwait(false);

    // Read committed is enough: the upsert locks the player's row, and the place counts committed rows.
    protected override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
}
