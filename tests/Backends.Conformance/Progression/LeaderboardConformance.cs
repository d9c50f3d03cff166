/*
 * Runs one table of leaderboard cases against three stores: SQLite, PostgreSQL and the game
 * server. A LeaderboardBackEnd opens its store and hands out BoardClients, each a new player with
 * a manager and a callback queue of its own. The cases send and read scores through Send and Top,
 * which run the call on the client's queue and return its result. Cases that store scores pick a
 * fresh board name, so a back end can serve many cases without their scores mixing. A last test
 * leaves the managers out and posts to the server without signing in.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Backends.GameServer;
using Korvel.Backends.Postgres;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance.Progression;

/// <summary>A leaderboard client as a case sees it: its manager, its queue and the player it acts as.</summary>
public sealed record BoardClient(LeaderboardManager boards, ServerCallbackQueue queue, string playerId);

/// <summary>One leaderboard back end under test, handing out clients that each act as a new player.</summary>
public abstract class LeaderboardBackEnd : IAsyncLifetime
{
    /// <summary>
    /// The board size given to both the strategy and the manager. The tie case sends four scores
    /// and expects the fourth to fall off, so changing this number means changing that case.
    /// </summary>
    public const int c_entriesLimit = 3;

    /// <summary>True when the player comes from the signed-in session, whatever the request says.</summary>
    public abstract bool takesPlayerFromSession { get; }

    public abstract Task<BoardClient> NewClientAsync();

    /// <summary>A board no earlier run used.</summary>
    public static string NewBoard() => "board-" + Guid.NewGuid().ToString("N");

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// The strategy and the returned client share one queue, so running that client's queue
    /// delivers the callbacks of its own calls.
    /// </summary>
    protected static BoardClient Client(ILeaderboardStore store, string playerId)
    {
        var queue = new ServerCallbackQueue();
        return new BoardClient(new LeaderboardManager(new LeaderboardStoreStrategy(store, queue, c_entriesLimit), c_entriesLimit), queue, playerId);
    }
}

public sealed class SqliteLeaderboardBackEnd : LeaderboardBackEnd
{
    /// <summary>
    /// One store for all clients of this back end, so players made by separate NewClientAsync calls
    /// meet on the same board.
    /// </summary>
    private readonly ScratchStore<SqliteLeaderboardStore> m_file = new ScratchStore<SqliteLeaderboardStore>("boards", SqliteLeaderboardStore.InFolder);
    private readonly PlayerNames m_players = new PlayerNames();

    public override bool takesPlayerFromSession => false;

    public override Task<BoardClient> NewClientAsync() => Task.FromResult(Client(m_file.store, m_players.Next()));

    public override Task DisposeAsync()
    {
        m_file.Dispose();
        return Task.CompletedTask;
    }
}

public sealed class PostgresLeaderboardBackEnd : LeaderboardBackEnd
{
    private readonly PlayerNames m_players = new PlayerNames();
    /// <summary>
    /// Stays null when PostgreSQL cannot be reached. NewClientAsync must not be called then, and
    /// the cases that would call it are marked PostgresTheory.
    /// </summary>
    private PostgresLeaderboardStore? m_store;

    public override bool takesPlayerFromSession => false;

    public override async Task InitializeAsync()
    {
        // Leaves the store unopened when there is no PostgreSQL, so that the fixture itself does
        // not fail.
        if (TestPostgres.UnavailableReason is null)
        {
            m_store = await PostgresLeaderboardStore.OpenAsync(TestPostgres.ConnectionString).ConfigureAwait(false);
        }
    }

    public override Task<BoardClient> NewClientAsync() => Task.FromResult(Client(m_store!, m_players.Next()));

    public override async Task DisposeAsync()
    {
        if (m_store is not null)
        {
            await m_store.DisposeAsync().ConfigureAwait(false);
        }
    }
}

/// <summary>The game server's leaderboards; it shares the modules' server with the room tests.</summary>
public sealed class GameServerLeaderboardBackEnd(ModulesServer server) : LeaderboardBackEnd
{
    public override bool takesPlayerFromSession => true;

    public Uri address => server.address;

    public override async Task<BoardClient> NewClientAsync()
    {
        // Registers a new player for each client. The id comes from that session, while the other
        // two back ends can simply make up a name.
        GameServerDocumentStore session = await GameServerDocumentStore.RegisterAsync(server.address).ConfigureAwait(false);
        return Client(new GameServerLeaderboardStore(session), session.playerId);
    }
}

/// <summary>The leaderboard suite: every case runs against the SQLite file, PostgreSQL, and the game server over PostgreSQL.</summary>
public static class LeaderboardCases
{
    private static readonly Dictionary<string, Func<LeaderboardBackEnd, Task>> s_cases = new()
    {
        ["a player keeps one entry, their best, and the places follow it"] = async backEnd =>
        {
            string board = LeaderboardBackEnd.NewBoard();
            BoardClient ana = await backEnd.NewClientAsync();
            BoardClient bo = await backEnd.NewClientAsync();

            // Ana's 100 leads, then Bo's 250 takes first place. Ana's 90 does not replace her 100,
            // so she is told place 2, and 300 brings her back to 1. The board then holds two
            // entries, not four.
            Assert.Equal(1, Send(ana, board, 100));
            Assert.Equal(1, Send(bo, board, 250));
            Assert.Equal(2, Send(ana, board, 90));
            Assert.Equal(1, Send(ana, board, 300));

            Assert.Equal(new[] { (ana.playerId, 300L), (bo.playerId, 250L) }, Top(ana, board));
        },

        ["scores keep every digit of 64 bits, negative ones included"] = async backEnd =>
        {
            string board = LeaderboardBackEnd.NewBoard();
            BoardClient ana = await backEnd.NewClientAsync();
            BoardClient bo = await backEnd.NewClientAsync();
            BoardClient cy = await backEnd.NewClientAsync();

            // 9,007,199,254,740,993 is 2^53 + 1, the first whole number a double cannot hold, and
            // 16,777,217 is 2^24 + 1, the same for a float. A store or message that passed scores
            // through either type would change a digit here.
            Send(ana, board, 9_007_199_254_740_993L);
            Send(bo, board, long.MaxValue);
            Send(cy, board, -16_777_217L);

            Assert.Equal(new[] { long.MaxValue, 9_007_199_254_740_993L, -16_777_217L }, Array.ConvertAll(Top(ana, board), entry => entry.score));
        },

        ["a tie goes to the earlier score and a place beyond the board's size is 0"] = async backEnd =>
        {
            string board = LeaderboardBackEnd.NewBoard();
            var players = new List<BoardClient>();
            for (int i = 0; i < 4; i++)
            {
                players.Add(await backEnd.NewClientAsync());
            }

            // Equal scores rank by who came first, so the two 500s take places 1 and 2. The last
            // score would be fourth on a board of three, and that is reported as 0.
            Assert.Equal(1, Send(players[0], board, 500));
            Assert.Equal(2, Send(players[1], board, 500));
            Assert.Equal(3, Send(players[2], board, 400));
            Assert.Equal(0, Send(players[3], board, 10));

            // Read by the fourth player, who must not find an entry of their own beyond the limit.
            Assert.Equal(new[] { players[0].playerId, players[1].playerId, players[2].playerId }, Array.ConvertAll(Top(players[3], board), entry => entry.userID));
        },

        ["a board id that is no plain name is refused"] = async backEnd =>
        {
            BoardClient ana = await backEnd.NewClientAsync();
            // An empty id, a path, a space and 65 characters, which is one kind of bad name each.
            // The refusal has to arrive through the error callback, not as an exception.
            foreach (string board in new[] { string.Empty, "../users", "a b", new string('x', 65) })
            {
                Outcome<int> sent = Pump.Run<int>(ana.queue, (done, error) => ana.boards.SendScore(board, ana.playerId, 1, done, error));
                Assert.Contains("no leaderboard id", sent.Error, StringComparison.Ordinal);
            }
        },

        ["the score is the caller's own, whoever the request names"] = async backEnd =>
        {
            string board = LeaderboardBackEnd.NewBoard();
            BoardClient ana = await backEnd.NewClientAsync();
            BoardClient bo = await backEnd.NewClientAsync();

            // Ana's client sends a score naming Bo as the player. ToString only turns the read of
            // Ok into a valid statement.
            Pump.Run<int>(ana.queue, (done, error) => ana.boards.SendScore(board, bo.playerId, 77, done, error)).Ok.ToString();

            // The game server credits the signed-in Ana and ignores the name. The other stores
            // have no session and credit whoever is named, here Bo.
            string expected = backEnd.takesPlayerFromSession ? ana.playerId : bo.playerId;
            Assert.Equal(new[] { (expected, 77L) }, Top(bo, board));
        },
    };

    public static TheoryData<string> Names
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (string name in s_cases.Keys)
            {
                names.Add(name);
            }

            return names;
        }
    }

    public static Task Run(LeaderboardBackEnd backEnd, string name) => s_cases[name](backEnd);

    /// <summary>
    /// Sends a score as the client's own player and returns the place reported for it, with 0
    /// meaning off the board.
    /// </summary>
    private static int Send(BoardClient client, string board, long score) =>
        Pump.Run<int>(client.queue, (done, error) => client.boards.SendScore(board, client.playerId, score, done, error)).Ok;

    /// <summary>
    /// Returns the board in the order the store gives it, as plain pairs that compare by value. A
    /// missing user id becomes an empty string, so it shows up as a mismatch and not as a null.
    /// </summary>
    private static (string userID, long score)[] Top(BoardClient client, string board) =>
        Pump.Run<Leaderboard>(client.queue, (done, error) => client.boards.GetScores(board, done, error)).Ok.entries!
            .ConvertAll(entry => (entry.userID ?? string.Empty, entry.score)).ToArray();
}

public sealed class SqliteLeaderboardConformance(SqliteLeaderboardBackEnd backEnd) : IClassFixture<SqliteLeaderboardBackEnd>
{
    [Theory]
    [MemberData(nameof(LeaderboardCases.Names), MemberType = typeof(LeaderboardCases))]
    public Task Case(string name) => LeaderboardCases.Run(backEnd, name);
}

public sealed class PostgresLeaderboardConformance(PostgresLeaderboardBackEnd backEnd) : IClassFixture<PostgresLeaderboardBackEnd>
{
    [PostgresTheory]
    [MemberData(nameof(LeaderboardCases.Names), MemberType = typeof(LeaderboardCases))]
    public Task Case(string name) => LeaderboardCases.Run(backEnd, name);
}

/// <summary>
/// The collection makes these tests share one running server, which xUnit passes to the
/// constructor, instead of starting one for this class.
/// </summary>
[Collection(ModulesServer.c_collection)]
public sealed class GameServerLeaderboardConformance(ModulesServer server)
{
    /// <summary>
    /// xUnit builds the class anew for each test, so this wrapper is new each time while the server
    /// behind it stays the same.
    /// </summary>
    private readonly GameServerLeaderboardBackEnd m_backEnd = new(server);

    [PostgresTheory]
    [MemberData(nameof(LeaderboardCases.Names), MemberType = typeof(LeaderboardCases))]
    public Task Case(string name) => LeaderboardCases.Run(m_backEnd, name);

    [PostgresFact]
    public async Task ARequestWithoutASignedInPlayerIsRefused()
    {
        // A bare HttpClient with no session, unlike the clients from NewClientAsync, which
        // register a player first.
        using var http = new HttpClient { BaseAddress = m_backEnd.address };
        using var body = new StringContent("{\"leaderboardId\":\"x\",\"score\":5}", Encoding.UTF8, "application/json");

        using HttpResponseMessage answer = await http.PostAsync(new Uri("leaderboards/submit", UriKind.Relative), body);

        // The answer must be 401, so a request without a player is turned away for that reason and
        // not stored under an empty name.
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }
}

/// <summary>A case that needs PostgreSQL; skipped, with the reason, where none answers.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>
    /// Runs when xUnit reads the attribute. Setting Skip reports the test as skipped with that
    /// reason; if it stays null, the test runs as a normal fact.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (TestPostgres.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
