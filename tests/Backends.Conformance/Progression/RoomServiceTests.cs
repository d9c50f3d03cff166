/*
 * Tests matchmaking end to end: players register with the game server started by the shared
 * fixture, get ratings written straight to its database, and then use room clients over
 * WebSockets. A client advances when it is updated, so the mass-pairing case leaves that to a
 * simulation, while the smaller cases start an operation and pump its client through the Await
 * helper until a callback reports. A session must be registered before a rating can be set or a
 * room client created from it. Wall-clock limits turn a silent server into a failed assertion
 * instead of a hang.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using System.Threading.Tasks;
using Framework.Core.Tests.Progression;
using Korvel.Backends.GameServer;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance.Progression;

/// <summary>Matchmaking against the game server's room service, its queue in PostgreSQL, over loopback WebSockets.</summary>
[Collection(ModulesServer.c_collection)]
public sealed class RoomServiceTests(ModulesServer server)
{
    /// <summary>
    /// Two hundred players with close ratings must end up as exactly one hundred full rooms,
    /// whatever rating their clients claim.
    /// </summary>
    [PostgresFact]
    public async Task TwoHundredPlayersAreMatchedIntoOneHundredPairsWithNoneLeftWaiting()
    {
        var clients = new List<RoomClient>();
        var sessions = new List<GameServerDocumentStore>();
        try
        {
            for (int i = 0; i < 200; i++)
            {
                GameServerDocumentStore session = await GameServerDocumentStore.RegisterAsync(server.address);
                sessions.Add(session);
                // The ratings run from 1000 to 1081 in steps of 9, each shared by twenty players:
                // i = 13 gives 1000 + 3 * 9 = 1027. The record is written before the client starts
                // searching, because the pairing is expected to use it.
                await server.SetRatingAsync(session.playerId, 1000 + (i % 10 * 9));
                clients.Add(GameServerRooms.Create(session, server.address));
            }

            // Every client claims a rating far from its own: the service must pair by its record, not by the claim.
            var simulation = new MatchSimulation(clients, _ => 99_999, 0.05f);
            simulation.Start();
            Stopwatch clock = Stopwatch.StartNew();
            int frames = simulation.Run(100_000, 0.02f, () =>
            {
                // This limit is real time, separate from the frame limit passed to Run, and its
                // message tells how far the matching got.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"{simulation.preparedCount} of 200 prepared after 90 s");
                Thread.Sleep(1);
            });

            // Errors are checked before the counts, so a failed client shows up as its error and
            // not as a wrong number of rooms.
            Assert.Empty(simulation.errors);
            Assert.NotEqual(-1, frames);
            Dictionary<string, int> rooms = simulation.PlayersPerRoom();
            Assert.Equal(100, rooms.Count);
            // The room count alone would also accept rooms of three and one; together with two per
            // room it accounts for the 200 players.
            Assert.All(rooms.Values, count => Assert.Equal(2, count));
            Assert.Equal(200, simulation.completions);
        }
        finally
        {
            // Both lists grow as players are set up, so a failure halfway still releases those
            // already created. Clients go before the sessions they were built on.
            foreach (RoomClient client in clients)
            {
                ((IDisposable)client).Dispose();
            }

            foreach (GameServerDocumentStore session in sessions)
            {
                session.Dispose();
            }
        }
    }

    [PostgresFact]
    public async Task PlayersFarApartInRatingAreNotPairedWhateverTheyClaim()
    {
        GameServerDocumentStore low = await GameServerDocumentStore.RegisterAsync(server.address);
        GameServerDocumentStore high = await GameServerDocumentStore.RegisterAsync(server.address);
        await server.SetRatingAsync(low.playerId, 100);
        await server.SetRatingAsync(high.playerId, 2000);
        using WebSocketMultiplayerManager first = GameServerRooms.Create(low, server.address);
        using WebSocketMultiplayerManager second = GameServerRooms.Create(high, server.address);

        Await(first, (done, error) => first.Connect(done, error));
        Await(second, (done, error) => second.Connect(done, error));
        // The low player, recorded at 100, claims 2000 here. The other then searches 1990 to 2010,
        // a window that holds the claim but not the record, so a join would succeed if the claim
        // were believed.
        Await(first, (done, error) => first.CreatePVPRoom(2000, done, error));
        string? joined = Await(second, (done, error) => second.JoinPVPRoom(1990, 2010, done, error));

        Assert.Equal("no open room in the rating window", joined);
        Assert.Single(first.GetRoomPlayers());
        low.Dispose();
        high.Dispose();
    }

    [PostgresFact]
    public async Task ASecondSocketOfOnePlayerEndsTheFirstAndItsSeat()
    {
        GameServerDocumentStore ana = await GameServerDocumentStore.RegisterAsync(server.address);
        GameServerDocumentStore bo = await GameServerDocumentStore.RegisterAsync(server.address);
        using WebSocketMultiplayerManager first = GameServerRooms.Create(ana, server.address);
        using WebSocketMultiplayerManager again = GameServerRooms.Create(ana, server.address);
        using WebSocketMultiplayerManager other = GameServerRooms.Create(bo, server.address);
        Await(first, (done, error) => first.Connect(done, error));
        Await(first, (done, error) => first.CreateRoom(2, done, error));
        // The id is read while the first socket still holds its seat, since it is needed after
        // that room has gone.
        string roomId = first.room.roomId!;

        Await(again, (done, error) => again.Connect(done, error));
        Stopwatch clock = Stopwatch.StartNew();
        while (first.IsConnected())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the older socket was not ended");
            // Await pumps just the client it is given, so the older one must be updated here to
            // notice that its connection has ended.
            first.Update();
            Thread.Sleep(1);
        }

        // The room emptied with the older socket, so it is gone.
        Await(other, (done, error) => other.Connect(done, error));
        Assert.Equal("the room is closed, full or gone", Await(other, (done, error) => other.JoinRoom(roomId, done, error)));
        ana.Dispose();
        bo.Dispose();
    }

    [PostgresFact]
    public async Task ASocketWithoutAPassIsRefused()
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        // UriBuilder keeps the host and port of the running server and replaces the scheme, path
        // and query.
        var address = new UriBuilder(server.address) { Scheme = "ws", Path = "/rooms", Query = "ticket=forged" }.Uri;

        await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => socket.ConnectAsync(address, CancellationToken.None));
    }

    /// <summary>Runs one operation and pumps the client until it ends; its error, or nothing.</summary>
    private static string? Await(RoomClient client, Action<Action, Action<string>> start)
    {
        string? outcome = null;
        bool isDone = false;
        // Success leaves the outcome null and failure stores the text, so callers can compare an
        // expected refusal as a plain value. If a callback runs inside start, the loop below is
        // skipped.
        start(() => isDone = true, error => (isDone, outcome) = (true, error));
        Stopwatch clock = Stopwatch.StartNew();
        while (!isDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the room service did not answer");
            client.Update();
            Thread.Sleep(1);
        }

        return outcome;
    }
}
