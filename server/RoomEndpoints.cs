using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Korvel.Backends.Postgres;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Korvel.Server;

/// <summary>
/// Rooms over WebSockets: POST /rooms/ticket gives the signed-in player a one-use pass, and GET /rooms?ticket=…
/// opens their room socket (<see cref="RoomSession"/>). The queue of open rooms is in PostgreSQL when the
/// server has it, else in the server's memory. Ratings are the server's own record under "pvp/ratings/{player}".
/// </summary>
public static class RoomEndpoints
{
    /// <summary>Where the server keeps each player's rating; no path rule lets a player write it.</summary>
    public const string c_ratingsPath = "pvp/ratings";

    public static void MapRoomEndpoints(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        GameServerOptions options = ModuleDatabases.ReadOptions(app);
        string host = "server-" + Guid.NewGuid().ToString("N");
        Lazy<Task<IRoomQueue>> queue = !string.IsNullOrEmpty(options.Postgres)
            ? ModuleDatabases.OpenOnFirstUse<IRoomQueue>(app, async () => await PostgresRoomQueue.OpenAsync(options.Postgres, host).ConfigureAwait(false))
            : new Lazy<Task<IRoomQueue>>(() => Task.FromResult<IRoomQueue>(new InMemoryRoomQueue()));
        var tickets = new RoomTickets();
        var sessions = new System.Collections.Concurrent.ConcurrentDictionary<string, RoomSession>(StringComparer.Ordinal);
        IDocumentStore store = app.Services.GetRequiredService<IDocumentStore>();
        var hub = new Lazy<Task<RoomHub>>(async () => new RoomHub(await queue.Value.ConfigureAwait(false)));

        app.UseWebSockets();

        app.MapPost("/rooms/ticket", (HttpContext context, PlayerTokens tokens) =>
            PlayerAuthentication.GetPlayerId(context, tokens) is { } player
                ? PlayerAuthentication.Answer(new Dictionary<string, object?> { ["ticket"] = tickets.Issue(player) })
                : PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "sign in first"));

        app.Map("/rooms", async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                return PlayerAuthentication.Error(StatusCodes.Status400BadRequest, "open this address as a WebSocket");
            }

            if (tickets.Redeem(context.Request.Query["ticket"]) is not { } player)
            {
                return PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "ask /rooms/ticket for a pass first");
            }

            RoomHub rooms = await hub.Value.ConfigureAwait(false);
            using System.Net.WebSockets.WebSocket socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            var session = new RoomSession(socket, rooms, player, id => RatingOfAsync(store, id));

            // One socket per player: a newer one (a reconnect) ends the older, so nobody sits in a room twice.
            RoomSession? older = null;
            sessions.AddOrUpdate(player, session, (_, previous) =>
            {
                older = previous;
                return session;
            });
            older?.End();
            await session.RunAsync(context.RequestAborted).ConfigureAwait(false);
            sessions.TryRemove(new System.Collections.Generic.KeyValuePair<string, RoomSession>(player, session));
            return Results.Empty;
        });
    }

    private static async Task<int> RatingOfAsync(IDocumentStore store, string playerId)
    {
        (bool found, object? value) = await store.GetAsync(c_ratingsPath + "/" + playerId).ConfigureAwait(false);
        return found && value is int or long ? SaturatingMath.ToInt(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)) : 0;
    }
}
