using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Korvel.Backends.GameServer;

/// <summary>The game server's rooms for a signed-in player.</summary>
public static class GameServerRooms
{
    /// <summary>
    /// A room client for the session's player. Each connection first asks the server for a one-use pass, so the
    /// lasting token never appears in a socket address.
    /// </summary>
    public static WebSocketMultiplayerManager Create(GameServerDocumentStore session, Uri serverAddress, Func<IDataController>? funcCreateDataController = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(serverAddress);
        return new WebSocketMultiplayerManager(session.playerId, async () =>
        {
            IDictionary<string, object?> answer = await session.CallAsync("rooms/ticket", new Dictionary<string, object?>()).ConfigureAwait(false);
            string ticket = answer.GetString("ticket", null) ?? throw new ServerDatabaseException("the game server gave no room pass");
            var socket = new UriBuilder(serverAddress)
            {
                Scheme = serverAddress.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
                Path = serverAddress.AbsolutePath.TrimEnd('/') + "/rooms",
                Query = "ticket=" + Uri.EscapeDataString(ticket),
            };
            return socket.Uri;
        }, funcCreateDataController);
    }
}
