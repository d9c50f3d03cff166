using System;
using System.Linq;
using System.Threading.Tasks;
using Korvel.Backends.Postgres;
using Korvel.Server;
using Microsoft.AspNetCore.Builder;
using Xunit;

namespace Backends.Conformance.Progression;

/// <summary>The game server on a loopback port whose modules (leaderboards, rooms) keep their tables in PostgreSQL.</summary>
/// <remarks>One for all the cases that need it, which run one after another, so its connection pools are not multiplied.</remarks>
public sealed class ModulesServer : IAsyncLifetime
{
    public const string c_collection = "the modules' game server";

    private WebApplication? m_app;
    private PostgresDocumentStore? m_store;
    private Uri? m_address;

    public Uri address => m_address!;

    /// <summary>Sets a player's rating the way the server keeps it, straight in its database.</summary>
    public Task SetRatingAsync(string playerId, int rating) =>
        m_store!.CommitAsync(new Korvel.Framework.ServerDatabaseBatch().Set(Korvel.Server.RoomEndpoints.c_ratingsPath + "/" + playerId, (long)rating));

    public async Task InitializeAsync()
    {
        if (TestPostgres.UnavailableReason is not null)
        {
            return;
        }

        m_store = await PostgresDocumentStore.OpenAsync(TestPostgres.ConnectionString).ConfigureAwait(false);
        m_app = await GameServerApp.CreateAsync(
            new[]
            {
                "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning", "--GameServer:Postgres", TestPostgres.ConnectionString,
                "--GameServer:RegisterLimit:PermitLimit", "0",
            },
            m_store).ConfigureAwait(false);
        await m_app.StartAsync().ConfigureAwait(false);
        m_address = new Uri(m_app.Urls.First());
    }

    public async Task DisposeAsync()
    {
        if (m_app is not null)
        {
            await m_app.StopAsync().ConfigureAwait(false);
            await m_app.DisposeAsync().ConfigureAwait(false);
        }

        if (m_store is not null)
        {
            await m_store.DisposeAsync().ConfigureAwait(false);
        }
    }
}

[CollectionDefinition(ModulesServer.c_collection)]
public sealed class ModulesServerCollection : ICollectionFixture<ModulesServer>
{
}
