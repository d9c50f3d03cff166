/*
 * Carries a RoomClient's operations over a WebSocket and matches each request to its reply.
 * RequestAsync files a numbered entry in m_pending, sends the message and waits; ReceiveAsync,
 * started by ConnectCoreAsync, reads messages and passes them to Handle, which completes the entry
 * with the same number. Snapshots and events carry no number and go to the base class through
 * IRoomMember. When the receive loop ends, it completes the entries still waiting with an error
 * and reports the lost connection.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Net.WebSockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>A client of a room service over a WebSocket (the game server's rooms).</summary>
/// <remarks>The socket is read on the pool; everything it brings reaches the game in <see cref="RoomClient.Update"/>.</remarks>
public sealed class WebSocketMultiplayerManager : RoomClient, IDisposable
{
    /// <summary>
    /// The limit for one whole message, 262,144 bytes, and the size of the buffer allocated per
    /// connection.
    /// </summary>
    private const int c_maxMessageBytes = 256 * 1024;

    private readonly Func<Task<Uri>> m_funcGetAddress;
    /// <summary>
    /// Requests waiting for a reply, by number. A null result means success, a string is the reason
    /// for failure. Callers add entries while the receive loop removes them, hence the concurrent
    /// dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<long, TaskCompletionSource<string?>> m_pending = new();
    /// <summary>
    /// Admits one sender at a time, because a WebSocket does not support overlapping sends.
    /// </summary>
    private readonly SemaphoreSlim m_sending = new(1, 1);
    private ClientWebSocket? m_socket;
    /// <summary>
    /// Incremented before use, so numbers start at 1 and the 0 that Handle reads from a reply
    /// without "req" matches no request.
    /// </summary>
    private long m_nextRequest;

    /// <param name="playerId">The signed-in player's id; the service names the same player.</param>
    /// <param name="funcGetAddress">The socket's address for one connection, with whatever pass the service asks for.</param>
    public WebSocketMultiplayerManager(string playerId, Func<Task<Uri>> funcGetAddress, Func<IDataController>? funcCreateDataController = null)
        : base(playerId, funcCreateDataController)
    {
        m_funcGetAddress = funcGetAddress ?? throw new ArgumentNullException(nameof(funcGetAddress));
    }

    public void Dispose()
    {
        m_socket?.Dispose();
        m_sending.Dispose();
    }

    protected override async Task ConnectCoreAsync()
    {
        Uri address = await m_funcGetAddress().ConfigureAwait(false);
        // A ClientWebSocket can connect only once, so each connection needs a new one. The old
        // socket is replaced only after the new one has connected; a failed attempt leaves the
        // field as it was.
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, CancellationToken.None).ConfigureAwait(false);
        m_socket?.Dispose();
        m_socket = socket;
        // Must start before the name request below, whose reply arrives through this loop;
        // otherwise that await would not complete. It is not awaited because it runs as long as
        // the connection.
        _ = ReceiveAsync(socket);
        await RequestAsync("name", new Dictionary<string, object?> { ["name"] = playerName }).ConfigureAwait(false);
    }

    protected override async Task DisconnectCoreAsync()
    {
        // Does nothing when there is no socket or it is not open.
        if (m_socket is { State: WebSocketState.Open } socket)
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A refusal gives false here and in the other create and join calls, while RequireAsync turns
    /// it into an exception. True only means the service agreed; the room itself arrives in a
    /// "joined" message.
    /// </summary>
    protected override async Task<bool> CreateRoomCoreAsync(int maxPlayers) =>
        await RequestAsync("create", new Dictionary<string, object?> { ["maxPlayers"] = maxPlayers }).ConfigureAwait(false) is null;

    protected override async Task<bool> JoinRoomCoreAsync(string roomId) =>
        await RequestAsync("join", new Dictionary<string, object?> { ["roomId"] = roomId }).ConfigureAwait(false) is null;

    protected override async Task<bool> CreatePvpRoomCoreAsync(int elo) =>
        await RequestAsync("createPvp", new Dictionary<string, object?> { ["elo"] = elo }).ConfigureAwait(false) is null;

    protected override async Task<bool> JoinPvpRoomCoreAsync(int minElo, int maxElo) =>
        await RequestAsync("joinPvp", new Dictionary<string, object?> { ["minElo"] = minElo, ["maxElo"] = maxElo }).ConfigureAwait(false) is null;

    protected override Task LeaveRoomCoreAsync() => RequireAsync("leave", null);

    protected override Task CloseRoomCoreAsync() => RequireAsync("close", null);

    protected override Task SendRoomPropertiesCoreAsync(IReadOnlyDictionary<string, object?> properties) =>
        RequireAsync("roomProperties", new Dictionary<string, object?> { ["properties"] = new Dictionary<string, object?>(properties, StringComparer.Ordinal) });

    protected override Task SendPlayerPropertiesCoreAsync(IReadOnlyDictionary<string, object?> properties) =>
        RequireAsync("playerProperties", new Dictionary<string, object?> { ["properties"] = new Dictionary<string, object?>(properties, StringComparer.Ordinal) });

    private async Task RequireAsync(string op, IReadOnlyDictionary<string, object?>? arguments)
    {
        if (await RequestAsync(op, arguments).ConfigureAwait(false) is { } error)
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <returns>Nothing when the service carried the request out, else its reason.</returns>
    private async Task<string?> RequestAsync(string op, IReadOnlyDictionary<string, object?>? arguments)
    {
        ClientWebSocket socket = m_socket ?? throw new InvalidOperationException("not connected");
        long request = Interlocked.Increment(ref m_nextRequest);
        // Without this option the caller's continuation could run inside TrySetResult, on the
        // receive loop, and hold up the reading of further messages.
        var reply = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Filed before sending, since the reply can arrive before SendAsync returns.
        m_pending[request] = reply;
        byte[] bytes = Encoding.UTF8.GetBytes(RoomMessages.Request(op, request, arguments));
        await m_sending.WaitAsync().ConfigureAwait(false);
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (WebSocketException)
        {
            // A request that could not be sent gets no reply, so its entry must not stay behind.
            m_pending.TryRemove(request, out _);
            throw;
        }
        finally
        {
            m_sending.Release();
        }

        return await reply.Task.ConfigureAwait(false);
    }

    private async Task ReceiveAsync(ClientWebSocket socket)
    {
        byte[] buffer = new byte[c_maxMessageBytes];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                int length = 0;
                WebSocketReceiveResult result;
                // One message may arrive in several reads. After 100,000 bytes the next read
                // starts at offset 100,000; the text is decoded only once complete, so a character
                // split between reads stays intact.
                do
                {
                    // Reached only when the buffer is full and the message has not ended; one of
                    // exactly 262,144 bytes passes if its end comes with its last bytes.
                    if (length == buffer.Length)
                    {
                        throw new WebSocketException("a message from the room service is too big");
                    }

                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), CancellationToken.None).ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }

                Handle(Encoding.UTF8.GetString(buffer, 0, length));
            }
        }
        catch (WebSocketException)
        {
            // Lost: reported below.
        }
        finally
        {
            // Runs however the loop ends, a normal close included, so callers do not wait for
            // replies that can no longer come.
            foreach (KeyValuePair<long, TaskCompletionSource<string?>> pending in m_pending)
            {
                pending.Value.TrySetResult("the connection to the room service was lost");
            }

            m_pending.Clear();
            OnConnectionLost();
        }
    }

    /// <summary>
    /// Text that does not parse to an object is ignored, as is an op without a case, such as
    /// "hello".
    /// </summary>
    private void Handle(string text)
    {
        if (Json.ToObject(text) is not IDictionary<string, object?> message)
        {
            return;
        }

        switch (message.GetObject("op", null) as string)
        {
            case "reply":
                if (m_pending.TryRemove(message.GetLong("req", 0), out TaskCompletionSource<string?>? reply))
                {
                    // A refusal without a reason becomes "refused", because null would tell the
                    // caller that the request succeeded.
                    reply.TrySetResult(message.GetBool("ok", false) ? null : message.GetString("error", null) ?? "refused");
                }

                break;
            case "joined":
                ((IRoomMember)this).OnRoomJoined(RoomMessages.ToSnapshot(message));
                break;
            case "event":
                ((IRoomMember)this).OnRoomEvent(RoomMessages.ToEvent(message));
                break;
        }
    }
}
