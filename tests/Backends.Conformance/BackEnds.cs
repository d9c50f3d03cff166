using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Backends.GameServer;
using Korvel.Backends.Postgres;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Korvel.Server;
using Microsoft.AspNetCore.Builder;
using Npgsql;
using Xunit;

namespace Backends.Conformance;

/// <summary>A database client as a case sees it: its manager, its queue and the player it acts as.</summary>
public sealed record Client(ServerDatabaseManager db, ServerCallbackQueue queue, string playerId)
{
    /// <summary>A client whose manager runs over <paramref name="store"/> in the API version, with the server's operations when it has them.</summary>
    public static Client Over(IDocumentStore store, string version, string playerId, Func<ServerCallbackQueue, IServerOperations>? operations = null)
    {
        ServerCallbackQueue queue = new ServerCallbackQueue();
        DocumentStoreStrategy strategy = new DocumentStoreStrategy(store, queue);
        return new Client(new ServerDatabaseManager(strategy, version), queue, playerId) { strategy = strategy, operations = operations?.Invoke(queue) };
    }

    /// <summary>The game server's own operations (likes, follows, user names), or nothing on a back end without a server.</summary>
    public IServerOperations? operations { get; private init; }

    /// <summary>The back end under the manager, for fronts that take one (backups).</summary>
    public ServerDatabaseStrategy strategy { get; private init; } = null!;
}

/// <summary>One back end under test: it hands out clients that share one fresh API version, so cases never see each other's data.</summary>
public abstract class BackEnd : IAsyncLifetime
{
    private static int s_versions;

    /// <summary>True when the back end checks who writes where (the game server).</summary>
    public abstract bool enforcesRules { get; }

    /// <summary>A new API version no earlier run used.</summary>
    public static string NewVersion() =>
        $"{DateTimeOffset.UtcNow.ToUnixTimeSeconds()}.{Environment.ProcessId}.{Interlocked.Increment(ref s_versions)}";

    /// <summary>A new client of the back end, acting as a new player, in the given API version.</summary>
    public abstract Task<Client> NewClientAsync(string version);

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync() => Task.CompletedTask;
}

/// <summary>The embedded file.</summary>
public sealed class SqliteBackEnd : BackEnd
{
    private readonly ScratchStore<SqliteDocumentStore> m_file = new ScratchStore<SqliteDocumentStore>("conformance", SqliteDocumentStore.InFolder);
    private readonly PlayerNames m_players = new PlayerNames();

    public override bool enforcesRules => false;

    public override Task<Client> NewClientAsync(string version) => Task.FromResult(Client.Over(m_file.store, version, m_players.Next()));

    public override Task DisposeAsync()
    {
        m_file.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>PostgreSQL reached directly.</summary>
public sealed class PostgresBackEnd : BackEnd
{
    private readonly PlayerNames m_players = new PlayerNames();
    private PostgresDocumentStore? m_store;

    public override bool enforcesRules => false;

    internal PostgresDocumentStore store => m_store!;

    public override async Task InitializeAsync()
    {
        if (TestPostgres.UnavailableReason is null)
        {
            m_store = await TestPostgres.SharedStore().ConfigureAwait(false);
        }
    }

    public override Task<Client> NewClientAsync(string version) => Task.FromResult(Client.Over(m_store!, version, m_players.Next()));
}

/// <summary>The game server on a loopback port in front of PostgreSQL; each client registers as a player of its own.</summary>
public sealed class GameServerBackEnd : BackEnd
{
    private WebApplication? m_app;
    private PostgresDocumentStore? m_store;
    private Uri? m_address;

    public override bool enforcesRules => true;

    public Uri address => m_address!;

    public override async Task InitializeAsync()
    {
        if (TestPostgres.UnavailableReason is not null)
        {
            return;
        }
        m_store = await TestPostgres.SharedStore().ConfigureAwait(false);
        m_app = await GameServerApp.CreateAsync(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning", "--GameServer:RegisterLimit:PermitLimit", "0" }, m_store,
            options => options.Rules = SharedRules()).ConfigureAwait(false);
        await m_app.StartAsync().ConfigureAwait(false);
        m_address = new Uri(m_app.Urls is { Count: > 0 } urls ? System.Linq.Enumerable.First(urls) : throw new InvalidOperationException("no address"));
    }

    public override async Task<Client> NewClientAsync(string version)
    {
        GameServerDocumentStore store = await GameServerDocumentStore.RegisterAsync(m_address!).ConfigureAwait(false);
        return Client.Over(store, version, store.playerId, queue => new GameServerOperations(store, queue));
    }

    /// <summary>The default rules and, for the cases where many players change one value, "shared/…", which any player reads and increments.</summary>
    public static List<PathRule> SharedRules()
    {
        List<PathRule> rules = PathRules.Default();
        rules.Add(new PathRule("versions/*/shared/**", null, "read", "increment"));
        return rules;
    }

    /// <summary>A signed-in player of the server, for the role operations.</summary>
    public Task<GameServerDocumentStore> RegisterAsync() => GameServerDocumentStore.RegisterAsync(m_address!);

    /// <summary>Sets a player's role the way an operator does, straight in the database.</summary>
    public Task<bool> AssignRoleAsync(string playerId, string role) => new Players(m_store!).SetRoleAsync(playerId, role);

    public override async Task DisposeAsync()
    {
        if (m_app is not null)
        {
            await m_app.StopAsync().ConfigureAwait(false);
            await m_app.DisposeAsync().ConfigureAwait(false);
        }
    }
}

/// <summary>
/// The PostgreSQL the tests use: KORVEL_TEST_POSTGRES, else a local server on 127.0.0.1:55432 as the
/// postgres user with the database korvel_test (what .ci/steps starts).
/// </summary>
public static class TestPostgres
{
    public const string c_variable = "KORVEL_TEST_POSTGRES";

    private static readonly Lazy<string?> s_unavailable = new Lazy<string?>(Probe);
    private static readonly Lazy<Task<PostgresDocumentStore>> s_store = new Lazy<Task<PostgresDocumentStore>>(() => PostgresDocumentStore.OpenAsync(ConnectionString));

    /// <summary>One store, and so one connection pool, for every test class: a default server allows 100 connections.</summary>
    public static Task<PostgresDocumentStore> SharedStore() => s_store.Value;

    public static string ConnectionString =>
        Environment.GetEnvironmentVariable(c_variable) is { Length: > 0 } text
            ? text
            : "Host=127.0.0.1;Port=55432;Username=postgres;Database=korvel_test;Timeout=30";

    /// <summary>Why no PostgreSQL can be used, or nothing when one answers.</summary>
    public static string? UnavailableReason => s_unavailable.Value;

    private static string? Probe()
    {
        try
        {
            using NpgsqlConnection connection = new NpgsqlConnection(ConnectionString);
            connection.Open();
            return null;
        }
        catch (Exception exception) when (exception is NpgsqlException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            return $"no PostgreSQL: set {c_variable} or start one on 127.0.0.1:55432 ({exception.Message})";
        }
    }
}

/// <summary>A table of cases that needs PostgreSQL; skipped, with the reason, where none answers.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (TestPostgres.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
