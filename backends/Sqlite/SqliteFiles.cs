using System;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Korvel.Backends.Sqlite;

/// <summary>The set-up every SQLite store shares: the file's folder, a pooled connection string, WAL and its schema.</summary>
public static class SqliteFiles
{
    /// <summary>Creates the file's folder and the file, runs the schema, and answers the connection string for it.</summary>
    public static string Prepare(string filePath, string schemaSql)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentException.ThrowIfNullOrEmpty(schemaSql);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using SqliteConnection connection = new SqliteConnection(connectionString);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
#pragma warning disable CA2100 // The stores' own schema statements.
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " + schemaSql;
#pragma warning restore CA2100
        command.ExecuteNonQuery();
        return connectionString;
    }
}
