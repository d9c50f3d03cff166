/*
 * Times single score writes and top-100 reads against a board that setup fills once with 10,000
 * players, p0 to p9999. BenchmarkDotNet sets the store name from Program.Stores before setup runs,
 * and setup opens the matching back end, which both benchmarks then share with the random
 * generator.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using BenchmarkDotNet.Attributes;
using Korvel.Backends.Postgres;
using Korvel.Backends.Sqlite;
using Korvel.Framework;

namespace ProgressionBenchmarks;

/// <summary>One score written by a player among 10,000 on a full board, and the board's top 100 read.</summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    private const int c_players = 10_000;

    /// <summary>
    /// A fresh name for each instance keeps scores left in a lasting database by another run out of
    /// this board.
    /// </summary>
    private readonly string m_board = "bench-" + Guid.NewGuid().ToString("N");
    private string? m_folder;
    private ILeaderboardStore? m_store;
    private System.Random m_random = new(7);

    [ParamsSource(nameof(Stores))]
    public string store { get; set; } = "Sqlite";

    public static IEnumerable<string> Stores() => Program.Stores("Sqlite");

    [GlobalSetup]
    public async Task SetupAsync()
    {
        if (store == "Postgres")
        {
            m_store = await PostgresLeaderboardStore.OpenAsync(Program.postgres!);
        }
        else
        {
            m_folder = Path.Combine(Path.GetTempPath(), "korvel-bench-" + Guid.NewGuid().ToString("N"));
            m_store = SqliteLeaderboardStore.InFolder(m_folder);
        }

        for (int i = 0; i < c_players; i++)
        {
            await m_store.SubmitAsync(m_board, "p" + i, m_random.NextInt64(0, 1_000_000_000), 100);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        (m_store as IDisposable)?.Dispose();
        // Set only for SQLite; the store is disposed first because an open database file can block
        // the delete.
        if (m_folder is not null)
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Benchmark]
    public Task<int> WriteScore() => m_store!.SubmitAsync(m_board, "p" + m_random.Next(c_players), m_random.NextInt64(0, 2_000_000_000), 100);

    [Benchmark]
    public Task<IReadOnlyList<LeaderboardEntry>> ReadTop100() => m_store!.ReadTopAsync(m_board, 100);
}
