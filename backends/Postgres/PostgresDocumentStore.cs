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
/// batches take advisory locks on their paths, so their conditions and writes are one step; a deadlock
/// between row locks is tried again.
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

    protected override string childKeySql => "split_part(substr(path, CAST(@start AS integer)), '/', 1)";

    protected override string JsonNumberSql(string column) => $"CAST({column} AS double precision)";

    protected override string JsonTextSql(string column) => $"({column}::jsonb #>> '{{}}')";

    protected override string bytewiseCollation => " COLLATE \"C\"";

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
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);

    /// <summary>
    /// Batches run read committed behind transaction-level advisory locks: exclusive on each path the batch
    /// reads or writes (shared for an increment) and shared on each of its ancestors, so batches that touch the same document, or one
    /// document and a tree above it, take turns, and others run side by side. Locks are taken in one order
    /// (by key), so batches never wait on each other in a circle.
    /// </summary>
    protected override Task LockAsync(DbConnection connection, DbTransaction transaction, ServerDatabaseBatch batch)
    {
        SortedDictionary<long, bool> keys = new SortedDictionary<long, bool>();
        foreach (ServerDatabaseOperation operation in batch.operations)
        {
            // Increments add up in any order, so they share their own path's lock; the rest hold it alone.
            long own = LockKey(operation.Path);
            bool alone = operation.Kind != ServerDatabaseOperationKind.Increment;
            keys[own] = alone || (keys.TryGetValue(own, out bool held) && held);
            for (int slash = operation.Path.LastIndexOf('/'); slash > 0; slash = operation.Path.LastIndexOf('/', slash - 1))
            {
                long ancestor = LockKey(operation.Path.Substring(0, slash));
                keys[ancestor] = keys.TryGetValue(ancestor, out bool exclusive) && exclusive;
            }
        }
        System.Text.StringBuilder sql = new System.Text.StringBuilder("SELECT ");
        List<(string name, object value)> parameters = new List<(string name, object value)>(keys.Count);
        foreach (KeyValuePair<long, bool> key in keys)
        {
            string name = "@k" + parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sql.Append(parameters.Count == 0 ? string.Empty : ", ").Append(key.Value ? "pg_advisory_xact_lock(" : "pg_advisory_xact_lock_shared(")
                .Append(name).Append(')');
            parameters.Add((name, key.Key));
        }
        return ExecuteAsync(connection, transaction, sql.ToString(), parameters.ToArray());
    }

    // FNV-1a over the path's UTF-16 units: the same key for the same path in every server process.
    private static long LockKey(string path)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in path)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        return unchecked((long)hash);
    }

    protected override bool IsTransient(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.TooManyConnections };
}
