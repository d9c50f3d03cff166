/*
 * Matches players to rooms kept as rows of korvel_rooms, where seats counts the places taken and a
 * room's id travels as a decimal string. The static OpenAsync prepares the table and builds the
 * instance; each operation then borrows a pooled connection and settles its races in SQL, not in
 * process state. ClaimSeatAsync only joins, ClaimSeatOrOpenAsync opens a room when none fits, and
 * the other OpenAsync opens one that is joined by id through ClaimSeatInAsync. ReleaseSeatAsync
 * gives a seat back and removes the row at zero, while CloseAsync only stops new claims.
 */
using System;
using System.Globalization;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Framework;
using Npgsql;

namespace Korvel.Backends.Postgres;

/// <summary>
/// The room queue in PostgreSQL. A seat is taken by one UPDATE of a row picked with FOR UPDATE SKIP LOCKED,
/// so players never wait on each other's picks and two of them can never take one last seat. Players who
/// ask for a room of their own take turns under an advisory lock and see every room opened before theirs,
/// so two who arrive together meet instead of each waiting alone.
/// </summary>
/// <remarks>The rooms' players are held by the server that opened them: each server sees only its own rows.</remarks>
public sealed class PostgresRoomQueue : IRoomQueue, IDisposable, IAsyncDisposable
{
    /// <summary>
    /// Must differ from the document store's 7346201 and the schema's 7346202, or opening rooms
    /// would wait on table set-up. The key holds no host, so servers sharing the database take
    /// turns too.
    /// </summary>
    private const long c_openLock = 7346203;

    /// <summary>
    /// Picks the lowest id that fits. The test seats &gt; 0 leaves out a room that ReleaseSeatAsync
    /// has drained and is about to delete, and a null elo fails BETWEEN, so rooms opened without a
    /// rating never match.
    /// </summary>
    private const string c_claim =
        "UPDATE korvel_rooms SET seats = seats + 1 WHERE id = (" +
        "SELECT id FROM korvel_rooms WHERE host = @host AND is_open AND elo BETWEEN @min AND @max AND seats > 0 AND seats < max_players " +
        "ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED) RETURNING id";

    /// <summary>
    /// The same pick without SKIP LOCKED: it waits for a locked row, then tests the conditions
    /// again on the row as committed.
    /// </summary>
    private const string c_claimWaiting =
        "UPDATE korvel_rooms SET seats = seats + 1 WHERE id = (" +
        "SELECT id FROM korvel_rooms WHERE host = @host AND is_open AND elo BETWEEN @min AND @max AND seats > 0 AND seats < max_players " +
        "ORDER BY id LIMIT 1 FOR UPDATE) RETURNING id";

    /// <summary>
    /// Its conditions must stay equal to those of c_claimWaiting: if this found a room the claim
    /// can't take, the loop in ClaimSeatOrOpenAsync would not end.
    /// </summary>
    private const string c_anyFree =
        "SELECT EXISTS (SELECT 1 FROM korvel_rooms WHERE host = @host AND is_open AND elo BETWEEN @min AND @max AND seats > 0 AND seats < max_players)";

    private readonly NpgsqlDataSource m_dataSource;
    /// <summary>
    /// Later statements filter on this name or write it, so rows left by a run under another name
    /// are never claimed.
    /// </summary>
    private readonly string m_host;

    private PostgresRoomQueue(NpgsqlDataSource dataSource, string host)
    {
        m_dataSource = dataSource;
        m_host = host;
    }

    /// <summary>Connects, creates the table when it is missing and forgets rooms of servers gone for a day.</summary>
    /// <param name="host">This server's name among those sharing the database; a new one for every run.</param>
    /// <exception cref="ServerDatabaseException">The database cannot be reached or refuses the schema.</exception>
    public static async Task<PostgresRoomQueue> OpenAsync(string connectionString, string host)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ArgumentException.ThrowIfNullOrEmpty(host);
        NpgsqlDataSource dataSource = PostgresSchema.CreateDataSource(connectionString);
        try
        {
            // Order matters: the index and the DELETE need the table, which may have just been
            // created.
            await PostgresSchema.CreateAsync(dataSource,
                "CREATE TABLE IF NOT EXISTS korvel_rooms (id bigserial PRIMARY KEY, host text NOT NULL, elo integer, " +
                "max_players integer NOT NULL, seats integer NOT NULL, is_open boolean NOT NULL, opened_at timestamptz NOT NULL DEFAULT now())",
                "CREATE INDEX IF NOT EXISTS korvel_rooms_waiting ON korvel_rooms (host, elo) WHERE is_open",
                "DELETE FROM korvel_rooms WHERE opened_at < now() - interval '1 day'").ConfigureAwait(false);
        }
        catch (ServerDatabaseException)
        {
            // No instance exists yet to own the pool, so it is disposed here before the error goes
            // on.
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new PostgresRoomQueue(dataSource, host);
    }

    public void Dispose() => m_dataSource.Dispose();

    public ValueTask DisposeAsync() => m_dataSource.DisposeAsync();

    /// <summary>
    /// Null means no room fits or those that fit are locked at this moment. The single statement
    /// commits by itself, so its row lock is brief.
    /// </summary>
    public async ValueTask<string?> ClaimSeatAsync(int minElo, int maxElo, CancellationToken cancellationToken)
    {
        await using NpgsqlConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await ClaimAsync(connection, null, c_claim, minElo, maxElo, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Two players rated 1500 with window 200 search 1300 to 1700. The first finds nothing, opens
    /// room 7 and commits; the second, held at the lock until then, claims room 7 and gets ("7",
    /// false).
    /// </summary>
    public async ValueTask<(string roomId, bool isNew)> ClaimSeatOrOpenAsync(int elo, int window, int maxPlayers, CancellationToken cancellationToken)
    {
        // Computed in long because int could wrap: 2147483600 + 100 is 2147483700, above int's
        // 2147483647.
        int min = SaturatingMath.ToInt((long)elo - window);
        int max = SaturatingMath.ToInt((long)elo + window);
        await using NpgsqlConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // Taken in a statement of its own, before the claim: under read committed the claim then
        // starts with a fresh view that includes rooms committed by the previous holder.
        await using (var turn = new NpgsqlCommand("SELECT pg_advisory_xact_lock(" + c_openLock + ")", connection, transaction))
        {
            await turn.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        while (true)
        {
            // Waits for a joiner's pick instead of skipping it: a room passed over here could be left alone.
            if (await ClaimAsync(connection, transaction, c_claimWaiting, min, max, cancellationToken).ConfigureAwait(false) is { } roomId)
            {
                // The commit also frees the advisory lock; leaving by an exception rolls back,
                // which frees it and undoes the claim.
                await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
                return (roomId, false);
            }

            // The room it waited for may have filled; open one only when no other has a free seat.
            await using var anyFree = Command(connection, transaction, c_anyFree, min, max);
            if (await anyFree.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not true)
            {
                break;
            }
        }

        // Inserted while the lock is still held, so the next player in turn sees this room.
        string opened = await InsertAsync(connection, transaction, elo, maxPlayers, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return (opened, true);
    }

    /// <summary>
    /// Stores a null elo, which no rating search matches, so it needs no turn under the open lock.
    /// </summary>
    public async ValueTask<string> OpenAsync(int maxPlayers, CancellationToken cancellationToken)
    {
        await using NpgsqlConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await InsertAsync(connection, null, null, maxPlayers, cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask<bool> ClaimSeatInAsync(string roomId, CancellationToken cancellationToken)
    {
        // NumberStyles.None accepts digits only: "42" parses, while "-42", " 42" and an empty
        // string are treated as unknown rooms.
        if (!long.TryParse(roomId, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            return false;
        }

        await using NpgsqlConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new NpgsqlCommand(
            "UPDATE korvel_rooms SET seats = seats + 1 WHERE id = @id AND host = @host AND is_open AND seats < max_players", connection);
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("host", m_host);
        // The id is the primary key, so the count is 0 or 1; 0 means the room is missing, closed,
        // full or another host's.
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Works on closed rooms too. With two seats taken, the first release leaves 1 and the row
    /// stays; the second leaves 0 and deletes it.
    /// </summary>
    public async ValueTask ReleaseSeatAsync(string roomId, CancellationToken cancellationToken)
    {
        if (!long.TryParse(roomId, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            return;
        }

        await using NpgsqlConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        // Two statements: a row changed by one part of a statement cannot be deleted by another part of it.
        await using var command = new NpgsqlCommand(
            "UPDATE korvel_rooms SET seats = seats - 1 WHERE id = @id AND host = @host RETURNING seats", connection);
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("host", m_host);
        // No returned row means the room is already gone or belongs to another host.
        if (await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not int seats || seats > 0)
        {
            return;
        }

        // Tests seats again because ClaimSeatInAsync may have taken a seat since the UPDATE; the
        // room then stays.
        await using var remove = new NpgsqlCommand("DELETE FROM korvel_rooms WHERE id = @id AND host = @host AND seats <= 0", connection);
        remove.Parameters.AddWithValue("id", id);
        remove.Parameters.AddWithValue("host", m_host);
        await remove.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The row and its count remain, so players inside still release their seats and the last one
    /// removes it.
    /// </summary>
    public async ValueTask CloseAsync(string roomId, CancellationToken cancellationToken)
    {
        if (!long.TryParse(roomId, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            return;
        }

        await using NpgsqlConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new NpgsqlCommand("UPDATE korvel_rooms SET is_open = false WHERE id = @id AND host = @host", connection);
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("host", m_host);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private async ValueTask<NpgsqlConnection> OpenAsync(CancellationToken cancellationToken) =>
        await m_dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// A null transaction lets the statement commit on its own. An UPDATE that matched nothing
    /// returns no row, which becomes null here.
    /// </summary>
    private async Task<string?> ClaimAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, int min, int max, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = Command(connection, transaction, sql, min, max);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is long id ? id.ToString(CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Seats start at 1 because the opener already holds one.
    /// </summary>
    private async Task<string> InsertAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, int? elo, int maxPlayers, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(
            "INSERT INTO korvel_rooms (host, elo, max_players, seats, is_open) VALUES (@host, @elo, @max, 1, true) RETURNING id", connection, transaction);
        command.Parameters.AddWithValue("host", m_host);
        // The type is given explicitly because DBNull carries none to infer it from.
        command.Parameters.Add(new NpgsqlParameter("elo", NpgsqlTypes.NpgsqlDbType.Integer) { Value = elo is { } value ? value : DBNull.Value });
        command.Parameters.AddWithValue("max", maxPlayers);
        object? id = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return ((long)id!).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Binds the three parameters the claim and free-seat queries share; the caller disposes the
    /// command.
    /// </summary>
    private NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, int min, int max)
    {
#pragma warning disable CA2100 // Constant statements; every value is a parameter.
        var command = new NpgsqlCommand(sql, connection, transaction);
#pragma warning restore CA2100
        command.Parameters.AddWithValue("host", m_host);
        command.Parameters.AddWithValue("min", min);
        command.Parameters.AddWithValue("max", max);
        return command;
    }
}
