using System;
using System.Threading.Tasks;
using Korvel.Framework;
using Npgsql;

namespace Korvel.Backends.Postgres;

/// <summary>Connection pools and schema set-up shared by the PostgreSQL stores.</summary>
public static class PostgresSchema
{
    // NOTE: every store has its own pool; a small one leaves room for the others on a default server.
    private const int c_defaultPoolSize = 16;

    // Any number shared by every store: servers starting at once take turns creating their tables.
    private const long c_schemaLock = 7346202;

    /// <summary>A pool for the connection string, of 16 connections unless the string says otherwise.</summary>
    public static NpgsqlDataSource CreateDataSource(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Pool Size", StringComparison.OrdinalIgnoreCase))
        {
            settings.MaxPoolSize = c_defaultPoolSize;
        }

        return NpgsqlDataSource.Create(settings.ConnectionString);
    }

    /// <summary>Runs the statements in one transaction under the schema lock.</summary>
    /// <exception cref="ServerDatabaseException">The database cannot be reached or refuses a statement.</exception>
    public static async Task CreateAsync(NpgsqlDataSource dataSource, params string[] statements)
    {
        ArgumentNullException.ThrowIfNull(dataSource);
        ArgumentNullException.ThrowIfNull(statements);
        try
        {
            await using NpgsqlConnection connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
            await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(" + c_schemaLock + ")", connection, transaction))
            {
                await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            foreach (string statement in statements)
            {
#pragma warning disable CA2100 // Schema statements are the stores' constants.
                await using var command = new NpgsqlCommand(statement, connection, transaction);
#pragma warning restore CA2100
                await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            await transaction.CommitAsync().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is NpgsqlException or InvalidOperationException)
        {
            throw new ServerDatabaseException($"cannot prepare the PostgreSQL database: {exception.Message}", exception);
        }
    }
}
