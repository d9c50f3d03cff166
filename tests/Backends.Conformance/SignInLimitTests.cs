/*
 * Starts a game server on a loopback port with very small sign-in limits and a scratch SQLite
 * store, then spends those limits and checks what is refused. Requests come from one address, so
 * the players share the same allowance, and the order of calls in the test decides which attempt
 * goes over. Sessions opened earlier must keep reading and writing afterwards.
 */
using System;
using System.Linq;
using System.Threading.Tasks;
using Korvel.Backends.GameServer;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Korvel.Server;
using Microsoft.AspNetCore.Builder;
using Xunit;

namespace Backends.Conformance;

/// <summary>Anyone may register and log in, a bounded number of times per address; the rest of the server is not limited.</summary>
public sealed class SignInLimitTests : IAsyncLifetime
{
    private readonly ScratchStore<SqliteDocumentStore> m_file = new ScratchStore<SqliteDocumentStore>("limits", SqliteDocumentStore.InFolder);
    private WebApplication? m_app;
    private Uri? m_address;

    public async Task InitializeAsync()
    {
        // Hour-long windows keep an allowance from renewing while the test runs. Reading
        // m_file.store here is what opens the database.
        m_app = await GameServerApp.CreateAsync(new[]
        {
            "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning",
            "--GameServer:RegisterLimit:PermitLimit", "3", "--GameServer:RegisterLimit:WindowSeconds", "3600",
            "--GameServer:LoginLimit:PermitLimit", "2", "--GameServer:LoginLimit:WindowSeconds", "3600",
        }, m_file.store);
        await m_app.StartAsync();
        // Port 0 lets the system choose, so the real address is known only after the start.
        m_address = new Uri(m_app.Urls.First());
    }

    [Fact]
    public async Task AnAddressOverItsRegistrationsOrLoginsIsRefusedUntilTheWindowEnds()
    {
        // Three registrations at once use up the limit of three, so the next one must fail.
        GameServerDocumentStore[] players = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => GameServerDocumentStore.RegisterAsync(m_address!)));
        ServerDatabaseException refused = await Assert.ThrowsAsync<ServerDatabaseException>(() => GameServerDocumentStore.RegisterAsync(m_address!));
        Assert.Equal(SignInLimits.c_tooManyRequests, refused.Message);

        // A wrong secret spends an attempt too, so guessing is bounded.
        await Assert.ThrowsAsync<ServerDatabaseException>(() => GameServerDocumentStore.LoginAsync(m_address!, players[0].playerId, "d3Jvbmc="));
        using GameServerDocumentStore again = await GameServerDocumentStore.LoginAsync(m_address!, players[0].playerId, players[0].secret);
        // This is the third login against a limit of two, after one wrong and one right secret.
        // The secret is correct, so the limit causes the refusal.
        refused = await Assert.ThrowsAsync<ServerDatabaseException>(() => GameServerDocumentStore.LoginAsync(m_address!, players[0].playerId, players[0].secret));
        Assert.Equal(SignInLimits.c_tooManyRequests, refused.Message);

        // Signed-in players go on.
        Assert.True(await again.CommitAsync(new ServerDatabaseBatch().Set($"versions/1.0/users/{again.playerId}/coins", 5L)));
        (bool found, object? coins) = await players[0].GetAsync($"versions/1.0/users/{players[0].playerId}/coins");
        // The older session reads what the newer login of the same player wrote, so both still
        // work.
        Assert.Equal((true, 5L), (found, coins.Convert<long>()));
        foreach (GameServerDocumentStore player in players)
        {
            player.Dispose();
        }
    }

    public async Task DisposeAsync()
    {
        // The app is null if its creation failed. Otherwise it stops before the store it uses is
        // closed and its folder deleted.
        if (m_app is not null)
        {
            await m_app.StopAsync();
            await m_app.DisposeAsync();
        }
        m_file.Dispose();
    }
}
