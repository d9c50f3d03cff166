using System;
using System.Collections.Generic;
using System.Data;
using System.Data.Common;
using System.Threading.Tasks;
using Korvel.Framework;
using Npgsql;

namespace Korvel.Backends.Postgres;

/// <summary>
/// The document tree in PostgreSQL, for many players at once: increments are single atomic upserts, and
/// batches with conditions run serializable and are tried again when PostgreSQL reports a conflict.
/// </summary>
/// <remarks>
/// Game clients never hold its connection string: the game server does. PostgreSQL's own replication is the way
/// past one machine.
/// </remarks>
public sealed class PostgresDocumentStore : SqlDocumentStore, IDisposable, IAsyncDisposable
{
    private const int c_defaultPoolSize = 32;

    private readonly NpgsqlDataSource m_dataSource;

    private PostgresDocumentStore(NpgsqlDataSource dataSource)
    {
        m_dataSource = dataSource;
    }

    protected override string table => "korvel_documents";

    protected override bool isIncrementOneStatement => true;

    // One statement: clear what the leaf replaces (its subtree and plain values at its ancestors), then add.
    protected override Task IncrementAsync(DbConnection connection, DbTransaction? transaction, string path, long delta)
    {
        List<string> ancestors = new List<string>();
        for (int slash = path.LastIndexOf('/'); slash > 0; slash = path.LastIndexOf('/', slash - 1))
        {
            ancestors.Add(path.Substring(0, slash));
        }
        return ExecuteAsync(connection, transaction, c_increment, ("@path", path), ("@delta", delta), ("@low", path + "/"), ("@high", path + "0"),
            ("@ancestors", ancestors.ToArray()));
    }

    private const string c_increment =
        "WITH cleared AS (DELETE FROM korvel_documents WHERE (path >= @low AND path < @high) OR path = ANY(@ancestors)) " +
        "INSERT INTO korvel_documents (path, value) VALUES (@path, @delta::text) ON CONFLICT (path) DO UPDATE " +
        "SET value = (korvel_documents.value::bigint + @delta)::text";

    /// <summary>Connects with the connection string and creates the table when it is missing.</summary>
    /// <exception cref="ServerDatabaseException">The database cannot be reached or refuses the schema.</exception>
    public static async Task<PostgresDocumentStore> OpenAsync(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        NpgsqlConnectionStringBuilder settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Pool Size", StringComparison.OrdinalIgnoreCase))
        {
            // NOTE: a smaller pool than Npgsql's 100 leaves room on a default server (100 connections) for a second store.
            settings.MaxPoolSize = c_defaultPoolSize;
        }
        // NOTE: the store keeps no session state on a connection, so a pooled one needs no reset round trip.
        settings.NoResetOnClose = true;
        NpgsqlDataSource dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
        PostgresDocumentStore store = new PostgresDocumentStore(dataSource);
        try
        {
            await using NpgsqlConnection connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
            await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            // NOTE: two servers starting at once would race on CREATE TABLE; the lock makes them take turns.
            await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7346201)").ConfigureAwait(false);
            await ExecuteAsync(connection, transaction,
                "CREATE TABLE IF NOT EXISTS korvel_documents (path text COLLATE \"C\" PRIMARY KEY, value text NOT NULL)").ConfigureAwait(false);
            await transaction.CommitAsync().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is NpgsqlException or InvalidOperationException)
        {
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw new ServerDatabaseException($"cannot open the PostgreSQL database: {exception.Message}", exception);
        }
        return store;
    }

    public void Dispose() => m_dataSource.Dispose();

    public ValueTask DisposeAsync() => m_dataSource.DisposeAsync();

    protected override async ValueTask<DbConnection> OpenAsync() =>
        await m_dataSource.OpenConnectionAsync().ConfigureAwait(false);

    protected override async ValueTask<DbTransaction> BeginAsync(DbConnection connection, bool onlyIncrements) =>
        await connection.BeginTransactionAsync(onlyIncrements ? IsolationLevel.ReadCommitted : IsolationLevel.Serializable).ConfigureAwait(false);

    protected override bool IsTransient(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };
}
