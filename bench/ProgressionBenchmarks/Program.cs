using System;
using System.Collections.Generic;
using BenchmarkDotNet.Running;

namespace ProgressionBenchmarks;

/// <summary>
/// Leaderboard writes and top-100 reads on SQLite and PostgreSQL, and pairs formed by the room service:
/// dotnet run -c Release --project bench/ProgressionBenchmarks -- --filter '*'. PostgreSQL is measured when
/// KORVEL_TEST_POSTGRES holds a connection string.
/// </summary>
public static class Program
{
    public const string c_postgresVariable = "KORVEL_TEST_POSTGRES";

    public static string? postgres => Environment.GetEnvironmentVariable(c_postgresVariable) is { Length: > 0 } text ? text : null;

    /// <summary>The back ends to measure: SQLite always, PostgreSQL when one is given.</summary>
    public static IEnumerable<string> Stores(string embedded)
    {
        yield return embedded;
        if (postgres is not null)
        {
            yield return "Postgres";
        }
    }

    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
