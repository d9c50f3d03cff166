/*
 * Carries one player's traffic between a WebSocket and the room hub. RunAsync reads and handles
 * one message at a time: Parse turns it into a dictionary, DispatchAsync calls the hub, and the
 * outcome is queued as a reply with the request's number. Replies and the hub's callbacks share
 * one outbox, which a single writer task drains, so messages leave in the order they were queued.
 * When reading ends, the player leaves the room before the outbox is completed and the writer
 * awaited.
 */
using System;
using System.Collections.Generic;
using System.Net.WebSockets;
using System.Text;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Korvel.Framework;

namespace Korvel.Server;

/// <summary>
/// One player's room socket: requests come in as JSON messages { op, req, … } and are answered { op: "reply",
/// req, ok, error }; the room's arrival ("joined") and changes ("event") are sent in the order they happened.
/// </summary>
public sealed class RoomSession : IRoomMember
{
    /// <summary>
    /// Also the size of the receive buffer: a message that fills all 65,536 bytes before its end
    /// has arrived closes the socket.
    /// </summary>
    private const int c_maxMessageBytes = 64 * 1024;
    private const int c_maxNameLength = 32;

    private readonly WebSocket m_socket;
    private readonly RoomHub m_hub;
    private readonly Func<string, Task<int>> m_funcGetRating;
    /// <summary>
    /// Unbounded, so queuing never makes the hub wait for a slow client. A WebSocket allows one
    /// send at a time, which the single reader, WriteAsync, ensures.
    /// </summary>
    private readonly Channel<string> m_outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private string m_playerName = string.Empty;

    /// <param name="funcGetRating">The server's own record of a player's rating.</param>
    public RoomSession(WebSocket socket, RoomHub hub, string playerId, Func<string, Task<int>> funcGetRating)
    {
        m_socket = socket ?? throw new ArgumentNullException(nameof(socket));
        m_hub = hub ?? throw new ArgumentNullException(nameof(hub));
        this.playerId = playerId ?? throw new ArgumentNullException(nameof(playerId));
        m_funcGetRating = funcGetRating ?? throw new ArgumentNullException(nameof(funcGetRating));
    }

    public string playerId { get; }

    public string playerName => m_playerName;

    public void OnRoomJoined(RoomSnapshot snapshot) => Send(RoomMessages.Joined(snapshot));

    public void OnRoomEvent(RoomEvent roomEvent) => Send(RoomMessages.Event(roomEvent));

    /// <summary>Serves the socket until it closes; the player then leaves their room.</summary>
    public async Task RunAsync(CancellationToken cancellationToken)
    {
        Task writer = WriteAsync(cancellationToken);
        // Queued before the first read, so the greeting goes out ahead of every reply.
        Send(RoomMessages.Hello(playerId));
        try
        {
            byte[] buffer = new byte[c_maxMessageBytes];
            while (m_socket.State == WebSocketState.Open)
            {
                // Null means that the client closed the socket or sent too large a message.
                string? text = await ReceiveAsync(buffer, cancellationToken).ConfigureAwait(false);
                if (text is null)
                {
                    break;
                }

                await HandleAsync(text, cancellationToken).ConfigureAwait(false);
            }
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The player went away, or a newer socket of theirs ended this one; leaving below is all there is to do.
        }
        finally
        {
            // The session's own token may already be cancelled here, and leaving must still go
            // through, so it gets none.
            await m_hub.LeaveAsync(this, CancellationToken.None).ConfigureAwait(false);
            m_outbox.Writer.TryComplete();
            // The writer ends once the outbox is completed and drained. Waiting for it matters
            // because the caller disposes of the socket after this method returns.
            await writer.ConfigureAwait(false);
        }
    }

    private async Task HandleAsync(string text, CancellationToken cancellationToken)
    {
        if (Parse(text) is not { } message)
        {
            // Without a readable object there is no request number to echo, so the reply carries
            // 0.
            Send(RoomMessages.Reply(0, false, "a message must be a JSON object"));
            return;
        }

        // A missing or non-numeric req counts as 0 instead of failing the request.
        long request = message.GetObject("req", null) is int or long ? message.GetLong("req", 0) : 0;
        string? error = null;
        try
        {
            error = await DispatchAsync(message, cancellationToken).ConfigureAwait(false);
        }
        catch (InvalidCastException exception)
        {
            // Caught per message, so a bad value fails only its own request and the session keeps
            // reading.
            error = exception.Message;
        }
        catch (ServerDatabaseException exception)
        {
            error = exception.Message;
        }

        // Queued after the dispatch, so whatever the hub sent this player during the call goes out
        // before the reply.
        Send(RoomMessages.Reply(request, error is null, error));
    }

    /// <returns>Nothing when the request was carried out, else why not.</returns>
    private async Task<string?> DispatchAsync(IDictionary<string, object?> message, CancellationToken cancellationToken)
    {
        switch (message.GetObject("op", null) as string)
        {
            case "name":
                string name = message.GetString("name", null) ?? string.Empty;
                // A longer name is shortened to its first 32 characters, not refused.
                m_playerName = name.Length > c_maxNameLength ? name.Substring(0, c_maxNameLength) : name;
                return null;
            case "create":
                // Without maxPlayers a room holds 2; a request for 0 becomes 1 and one for 500
                // becomes 64.
                await m_hub.CreateRoomAsync(this, Math.Clamp(message.GetInt("maxPlayers", 2), 1, 64), cancellationToken).ConfigureAwait(false);
                return null;
            case "join":
                return await m_hub.JoinRoomAsync(this, message.GetString("roomId", null) ?? string.Empty, cancellationToken).ConfigureAwait(false) is null
                    ? "the room is closed, full or gone"
                    : null;
            case "createPvp":
                // The rating is the server's record of the player, never what the client says.
                await m_hub.CreatePvpRoomAsync(this, await m_funcGetRating(playerId).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
                return null;
            case "joinPvp":
                // The client chooses how wide to search; the window is centred on the server's rating.
                long width = Math.Clamp(((long)message.GetInt("maxElo", 0) - message.GetInt("minElo", 0)) / 2, 0L, 100_000L);
                // The width is half the span the client sent: 900 to 1200 gives 150, so a player
                // rated 1500 searches 1350 to 1650. Reversed bounds clamp to 0, leaving just the
                // player's own rating.
                long rating = await m_funcGetRating(playerId).ConfigureAwait(false);
                // The sums are made in long, so they cannot overflow before ToInt narrows them.
                return await m_hub.JoinPvpRoomAsync(this, SaturatingMath.ToInt(rating - width), SaturatingMath.ToInt(rating + width), cancellationToken).ConfigureAwait(false) is null
                    ? "no open room in the rating window"
                    : null;
            case "leave":
                await m_hub.LeaveAsync(this, cancellationToken).ConfigureAwait(false);
                return null;
            case "close":
                await m_hub.CloseRoomAsync(this, cancellationToken).ConfigureAwait(false);
                return null;
            case "roomProperties":
                m_hub.SetRoomProperties(this, RoomMessages.Properties(message));
                return null;
            case "playerProperties":
                m_hub.SetPlayerProperties(this, RoomMessages.Properties(message));
                return null;
            default:
                // A missing op, or one that is not a string, also ends here.
                return "unknown request";
        }
    }

    /// <summary>Ends the session from outside: the socket is dropped and the player leaves their room.</summary>
    public void End() => m_socket.Abort();

    /// <summary>
    /// Once the outbox is completed, TryWrite returns false and the message is dropped, so a late
    /// room event does not throw.
    /// </summary>
    private void Send(string message) => m_outbox.Writer.TryWrite(message);

    private async Task WriteAsync(CancellationToken cancellationToken)
    {
        try
        {
            await foreach (string message in m_outbox.Reader.ReadAllAsync(cancellationToken).ConfigureAwait(false))
            {
                if (m_socket.State != WebSocketState.Open)
                {
                    // Keeps draining instead of stopping, so messages queued for a closed socket
                    // are discarded until the outbox is completed.
                    continue;
                }

                await m_socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, cancellationToken).ConfigureAwait(false);
            }
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException)
        {
            // The socket closed under the writer; the reader ends the session.
        }
    }

    private async Task<string?> ReceiveAsync(byte[] buffer, CancellationToken cancellationToken)
    {
        // Counts the bytes gathered so far; each further piece of a message is placed behind them.
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                await m_socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big", cancellationToken).ConfigureAwait(false);
                return null;
            }

            WebSocketReceiveResult result = await m_socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), cancellationToken).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // Answers the client's close without waiting for anything more from it.
                await m_socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancellationToken).ConfigureAwait(false);
                return null;
            }

            length += result.Count;
            if (result.EndOfMessage)
            {
                // Decoded only when complete, so a multi-byte character split between two pieces
                // stays whole.
                return Encoding.UTF8.GetString(buffer, 0, length);
            }
        }
    }

    /// <summary>
    /// Null covers both malformed JSON and valid JSON that is not an object, such as [1, 2].
    /// </summary>
    private static IDictionary<string, object?>? Parse(string text)
    {
        try
        {
            return Json.ToObject(text) as IDictionary<string, object?>;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
