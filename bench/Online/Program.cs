using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Backends.GameServer;
using Korvel.Backends.Postgres;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Korvel.Server;
using Microsoft.AspNetCore.Builder;

namespace OnlineBench;

/// <summary>
/// Sharded increments per second, with a count of lost updates, on SQLite, on PostgreSQL directly and through
/// the game server in front of PostgreSQL; then the same through a counter manager whose callbacks a frame loop pumps.
/// </summary>
/// <remarks>
/// PostgreSQL: KORVEL_TEST_POSTGRES or 127.0.0.1:55432 (as the tests). The server listens on 127.0.0.1, port 58080 unless given.
/// Arguments: [increments per run, default 20000] [clients, default 32] [shards, default 16] [server port, default 58080].
/// </remarks>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int increments = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        int shards = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 16;
        int port = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 58080;
        string connection = Environment.GetEnvironmentVariable("KORVEL_TEST_POSTGRES") is { Length: > 0 } text
            ? text
            : "Host=127.0.0.1;Port=55432;Username=postgres;Database=korvel_test;Timeout=30";
        Console.WriteLine($"{increments:N0} increments by {clients} clients over {shards} shards");

        string folder = Path.Combine(Path.GetTempPath(), "korvel-bench-" + Guid.NewGuid().ToString("N"));
        using (SqliteDocumentStore sqlite = SqliteDocumentStore.InFolder(folder))
        {
            await RunAsync("SQLite file", Enumerable.Repeat<IDocumentStore>(sqlite, clients).ToArray(), increments, shards).ConfigureAwait(false);
            await RunQueriesAsync("SQLite file, top 10 of 5,000 by a child", sqlite, 5_000, 200).ConfigureAwait(false);
        }
        Directory.Delete(folder, recursive: true);

        await using PostgresDocumentStore postgres = await PostgresDocumentStore.OpenAsync(connection).ConfigureAwait(false);
        await RunQueriesAsync("PostgreSQL, top 10 of 5,000 by a child", postgres, 5_000, 200).ConfigureAwait(false);
        await RunAsync("PostgreSQL directly", Enumerable.Repeat<IDocumentStore>(postgres, clients).ToArray(), increments, shards).ConfigureAwait(false);

        await RunLikesAsync("PostgreSQL, likes of one item (batch with a condition)", postgres, clients, increments / 10, shards).ConfigureAwait(false);
        await RunReadThenWriteAsync("PostgreSQL, read then write (no atomic step)", postgres, 8, 500).ConfigureAwait(false);

        // Players change counts only through the server's operations; this server also lets them increment "bench/…" straight.
        List<PathRule> rules = PathRules.Default();
        rules.Add(new PathRule("versions/*/bench/**", null, "read", "increment"));
        Uri address = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}"));
        string[] settings = { "--urls", address.ToString().TrimEnd('/'), "--Logging:LogLevel:Default", "Warning", "--GameServer:RegisterLimit:PermitLimit", "0" };
        WebApplication app = await GameServerApp.CreateAsync(settings, postgres, options => options.Rules = rules).ConfigureAwait(false);
        await app.StartAsync().ConfigureAwait(false);
        GameServerDocumentStore[] players = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => GameServerDocumentStore.RegisterAsync(address)))
            .ConfigureAwait(false);
        await RunAsync("game server -> PostgreSQL", players, increments, shards).ConfigureAwait(false);
        await RunServerLikesAsync("game server -> PostgreSQL, likes (server operation)", players, postgres, increments / 4, shards).ConfigureAwait(false);

        RunCounterManager("counter manager, frame-pumped, game server", players[0], increments / 4, shards);
        RunCounterManager("counter manager, frame-pumped, PostgreSQL", postgres, increments / 4, shards);
        foreach (GameServerDocumentStore player in players)
        {
            player.Dispose();
        }
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        return 0;
    }

    // Each client adds 1 to a random shard, one increment after another, until the total is reached; then the shards are summed.
    private static async Task RunAsync(string name, IDocumentStore[] clients, int increments, int shards)
    {
        string root = $"versions/{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}.0/bench/item";
        int remaining = increments;
        Stopwatch clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            while (Interlocked.Decrement(ref remaining) >= 0)
            {
                string shard = $"{root}/shard{System.Random.Shared.Next(shards)}/count";
                await client.CommitAsync(new ServerDatabaseBatch().Increment(shard, 1)).ConfigureAwait(false);
            }
        }))).ConfigureAwait(false);
        clock.Stop();
        (bool _, object? tree) = await clients[0].GetAsync(root).ConfigureAwait(false);
        long sum = ((IDictionary<string, object?>)tree!).Values.Sum(shard => ((IDictionary<string, object?>)shard!).GetLong("count", 0));
        Console.WriteLine($"{name,-44} {increments / clock.Elapsed.TotalSeconds,10:N0} per second   lost {increments - sum}");
    }

    // Likes of one item by many players at once: each a guarded batch (the like document absent, then it, the player's total
    // and a shard of the item's count); conflicts between them are tried again, and the count must equal the likes.
    private static async Task RunLikesAsync(string name, IDocumentStore store, int clients, int likes, int shards)
    {
        string root = $"versions/{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}.3";
        int remaining = likes;
        int failed = 0;
        Stopwatch clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int player;
            while ((player = Interlocked.Decrement(ref remaining)) >= 0)
            {
                string like = $"{root}/likes/p{player}/item";
                try
                {
                    await store.CommitAsync(new ServerDatabaseBatch().RequireAbsent(like).Set(like, true)
                        .Increment($"{root}/users/p{player}/likesGiven/count", 1)
                        .Increment($"{root}/counters/likes/item/shard{System.Random.Shared.Next(shards)}/count", 1)).ConfigureAwait(false);
                }
                catch (ServerDatabaseException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }))).ConfigureAwait(false);
        clock.Stop();
        (bool _, object? tree) = await store.GetAsync(root + "/counters/likes/item").ConfigureAwait(false);
        long sum = ((IDictionary<string, object?>)tree!).Values.Sum(shard => ((IDictionary<string, object?>)shard!).GetLong("count", 0));
        Console.WriteLine($"{name,-44} {likes / clock.Elapsed.TotalSeconds,10:N0} per second   lost {likes - failed - sum}   failed {failed}");
    }

    // Likes through the server's own operation: each player likes items one after another, each like writing its document,
    // the player's total and a shard of the item's count in one transaction; the item counts must sum to the likes.
    private static async Task RunServerLikesAsync(string name, GameServerDocumentStore[] players, IDocumentStore store, int likes, int shards)
    {
        string version = $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}.4";
        int remaining = likes;
        int refused = 0;
        Stopwatch clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            for (int item = 0; Interlocked.Decrement(ref remaining) >= 0; item++)
            {
                IDictionary<string, object?> answer = await player.CallAsync(ServerOperationNames.c_likesSwitch, new Dictionary<string, object?>
                {
                    [ServerOperationNames.c_version] = version,
                    [ServerOperationNames.c_id] = "item" + item.ToString(CultureInfo.InvariantCulture),
                    [ServerOperationNames.c_on] = true,
                    [ServerOperationNames.c_shard] = (long)System.Random.Shared.Next(shards),
                }).ConfigureAwait(false);
                if (!answer.GetBool(ServerOperationNames.c_applied, false))
                {
                    Interlocked.Increment(ref refused);
                }
            }
        }))).ConfigureAwait(false);
        clock.Stop();
        (bool _, object? items) = await store.GetAsync($"versions/{version}/counters/likes").ConfigureAwait(false);
        long sum = ((IDictionary<string, object?>)items!).Values
            .Sum(item => ((IDictionary<string, object?>)item!).Values.Sum(shard => ((IDictionary<string, object?>)shard!).GetLong("count", 0)));
        Console.WriteLine($"{name,-44} {likes / clock.Elapsed.TotalSeconds,10:N0} per second   lost {likes - refused - sum}   refused {refused}");
    }

    // A page of a large collection: the database sorts and limits, and only the ten children answered are read out of it.
    private static async Task RunQueriesAsync(string name, IDocumentStore store, int children, int queries)
    {
        string root = $"versions/{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}.5/scores";
        Dictionary<string, object?> all = new Dictionary<string, object?>(children);
        for (int i = 0; i < children; i++)
        {
            all["p" + i.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?> { ["score"] = (long)System.Random.Shared.Next(1_000_000), ["name"] = "player" };
        }
        await store.CommitAsync(new ServerDatabaseBatch().Set(root, all)).ConfigureAwait(false);
        QueryFilter[] page = { new QueryFilterLimitToFirst(10) };
        QuerySort byScore = new QuerySortOrderByChild("score");
        Stopwatch clock = Stopwatch.StartNew();
        for (int i = 0; i < queries; i++)
        {
            _ = await store.QueryAsync(root, byScore, page).ConfigureAwait(false);
        }
        double inDatabase = queries / clock.Elapsed.TotalSeconds;
        // The old way for comparison: the whole collection read out, then sorted and limited in process.
        clock.Restart();
        for (int i = 0; i < queries / 10; i++)
        {
            (bool _, object? value) = await store.GetAsync(root).ConfigureAwait(false);
            _ = DocumentTree.Query(value, byScore, page);
        }
        double inProcess = queries / 10 / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{name,-44} {inDatabase,10:N0} per second   (read whole and sorted in process: {inProcess:N0} per second)");
    }

    // The old way for comparison: read the count, then write it plus one; concurrent clients overwrite each other.
    private static async Task RunReadThenWriteAsync(string name, IDocumentStore store, int clients, int each)
    {
        string path = $"versions/{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}.2/counters/item/shard0/count";
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            for (int i = 0; i < each; i++)
            {
                (bool found, object? value) = await store.GetAsync(path).ConfigureAwait(false);
                long count = found ? value.Convert<long>() : 0;
                await store.CommitAsync(new ServerDatabaseBatch().Set(path, count + 1)).ConfigureAwait(false);
            }
        }))).ConfigureAwait(false);
        (bool _, object? total) = await store.GetAsync(path).ConfigureAwait(false);
        Console.WriteLine($"{name,-44} kept {total.Convert<long>():N0} of {clients * each:N0}");
    }

    // The game's path: CounterManager.IncrementCount from one thread, callbacks delivered by a loop that pumps the queue like frames.
    private static void RunCounterManager(string name, IDocumentStore store, int increments, int shards)
    {
        ServerCallbackQueue queue = new ServerCallbackQueue();
        ServerDatabaseManager database = new ServerDatabaseManager(new DocumentStoreStrategy(store, queue), $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}.1");
        CounterManager counter = new CounterManager(database, item => $"bench/{item}", new CounterTransactionAtomic(), "count", shards);
        int done = 0;
        int failed = 0;
        Stopwatch clock = Stopwatch.StartNew();
        for (int i = 0; i < increments; i++)
        {
            counter.IncrementCount("item", () => done++, _ => failed++);
            if (i % 64 == 63)
            {
                while (done + failed < i - 256)
                {
                    queue.Update();
                    Thread.Sleep(1);
                }
            }
        }
        while (done + failed < increments)
        {
            if (queue.Update() == 0)
            {
                Thread.Sleep(1);
            }
        }
        clock.Stop();
        long sum = -1;
        counter.QueryCount("item", count => sum = count, error => Console.WriteLine(error));
        while (sum < 0)
        {
            if (queue.Update() == 0)
            {
                Thread.Sleep(1);
            }
        }
        Console.WriteLine($"{name,-44} {increments / clock.Elapsed.TotalSeconds,10:N0} per second   lost {increments - sum}   failed {failed}");
    }
}
