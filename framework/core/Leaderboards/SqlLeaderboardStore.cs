/*
 * Stores and ranks scores with SQL that is shared by the database-specific subclasses, which
 * supply the upsert statement, the connection and the write transaction. A submission upserts the
 * score and then ranks the player inside one transaction, while a read takes the top rows without
 * one. Each operation opens and disposes its own connection, so no state is shared between calls.
 * Provider errors leave as ServerDatabaseException.
 */
using System;
using System.Collections.Generic;
using System.Data;
using System.Data.Common;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// Leaderboards in one SQL table, (board, player) → (score, seq): an upsert keeps the higher score, and seq,
/// which rises with every improvement, breaks ties in favour of the earlier one.
/// </summary>
public abstract class SqlLeaderboardStore : ILeaderboardStore
{
    protected const string c_table = "korvel_leaderboard";

    /// <summary>
    /// Place is one plus the number of rows ahead: a higher score, or the same score with a lower
    /// seq. With rows 90 (seq 2), 90 (seq 4) and 70 (seq 1), the second 90 has one row ahead and
    /// gets 2, and the 70 gets 3.
    /// </summary>
    private const string c_place =
        "SELECT (SELECT count(*) FROM " + c_table + " o WHERE o.board = e.board AND (o.score > e.score OR (o.score = e.score AND o.seq < e.seq))) + 1 " +
        "FROM " + c_table + " e WHERE e.board = @board AND e.player_id = @player";

    /// <summary>
    /// Must sort by the same rule c_place counts by, or a player's reported place would disagree
    /// with their position on the board.
    /// </summary>
    private const string c_top =
        "SELECT player_id, score FROM " + c_table + " WHERE board = @board ORDER BY score DESC, seq ASC LIMIT @count";

    /// <summary>
    /// The statement that writes (@board, @player, @score) with a new seq when the row is missing or its score
    /// is lower, and leaves the row alone otherwise.
    /// </summary>
    protected abstract string upsertSql { get; }

    public async Task<int> SubmitAsync(string leaderboardId, string playerId, long score, int entriesLimit)
    {
        // Runs before the try block, so a bad id or limit fails without opening a connection.
        LeaderboardIds.Check(leaderboardId, entriesLimit);
        if (string.IsNullOrEmpty(playerId))
        {
            throw new ServerDatabaseException("a score needs a player");
        }

        try
        {
            await using DbConnection connection = await OpenAsync().ConfigureAwait(false);
            // Disposing the transaction without a commit rolls it back, so a failure while ranking
            // also undoes the upsert.
            await using DbTransaction transaction = await BeginWriteAsync(connection).ConfigureAwait(false);
            await using (DbCommand upsert = Command(connection, transaction, upsertSql, leaderboardId, playerId, score, null))
            {
                await upsert.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            long place;
            // Ranks the row as it stands after the upsert. When the submitted score did not beat
            // the stored one, the place is that of the older, better score.
            await using (DbCommand rank = Command(connection, transaction, c_place, leaderboardId, playerId, null, null))
            {
                // Convert accepts whichever integer type the provider returns for the count.
                place = Convert.ToInt64(await rank.ExecuteScalarAsync().ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
            }

            await transaction.CommitAsync().ConfigureAwait(false);
            // The cast cannot overflow, because Check has already held entriesLimit to 10000. With
            // a limit of 100, place 100 is returned as it is and place 101 becomes 0.
            return place <= entriesLimit ? (int)place : 0;
        }
        catch (DbException exception)
        {
            throw new ServerDatabaseException($"the leaderboard could not be written: {exception.Message}", exception);
        }
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> ReadTopAsync(string leaderboardId, int count)
    {
        LeaderboardIds.Check(leaderboardId, count);
        try
        {
            await using DbConnection connection = await OpenAsync().ConfigureAwait(false);
            await using DbCommand top = Command(connection, null, c_top, leaderboardId, null, null, count);
            await using DbDataReader reader = await top.ExecuteReaderAsync().ConfigureAwait(false);
            // Caps the initial reservation, since a board may hold far fewer rows than asked for:
            // a count of 10000 reserves 128 slots and the list grows if needed.
            var entries = new List<LeaderboardEntry>(Math.Min(count, 128));
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                // The ordinals follow the column order in c_top: player_id, then score.
                entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt64(1)));
            }

            return entries;
        }
        catch (DbException exception)
        {
            throw new ServerDatabaseException($"the leaderboard could not be read: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// The caller disposes the connection after one operation, so an implementation must not hand
    /// out one it still needs.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>A transaction in which the upsert and the place are read as one.</summary>
    protected abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection);

    /// <summary>
    /// A null player, score or count adds no parameter, so pass exactly those the statement names.
    /// The caller disposes the command.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, string board, string? player, long? score, int? count)
    {
        DbCommand command = connection.CreateCommand();
#pragma warning disable CA2100 // Constant statements; every value is a parameter.
        command.CommandText = sql;
#pragma warning restore CA2100
        command.Transaction = transaction;
        Add(command, "@board", DbType.String, board);
        if (player is not null)
        {
            Add(command, "@player", DbType.String, player);
        }

        if (score is { } s)
        {
            Add(command, "@score", DbType.Int64, s);
        }

        if (count is { } c)
        {
            Add(command, "@count", DbType.Int32, c);
        }

        return command;
    }

    private static void Add(DbCommand command, string name, DbType type, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
