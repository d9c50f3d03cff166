/*
 * Turns asynchronous room operations and incoming room events into actions on one inbox, which
 * Update drains on the game's thread. A public operation goes through Run to a CoreAsync method of
 * the subclass, and its outcome is posted back as a success step followed by the caller's
 * callback, or as the error callback. Events from the service take the same inbox and are applied
 * to the RoomView, so the view and the connection state change in the order things were queued.
 * Without calls to Update, no callback runs and the view stays as it was.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The client side of a room service, whatever carries it: what the service sends is queued and applied, with
/// every callback, on the game's thread in <see cref="Update"/>, which the owner calls once per frame.
/// </summary>
public abstract class RoomClient : IMultiplayerManager, IRoomMember
{
    /// <summary>
    /// Filled from whatever thread an operation or event finishes on, and emptied by Update; this
    /// is the handover between threads, so the fields changed by queued actions need no lock.
    /// </summary>
    private readonly ConcurrentQueue<Action> m_inbox = new();
    private readonly RoomView m_view;
    private readonly Func<IDataController>? m_funcCreateDataController;
    private string m_playerId;
    private string m_playerName = string.Empty;
    private bool m_isConnected;
    /// <summary>
    /// Set after a room is created or joined and not reset when the connection drops, which is what
    /// lets ReconnectAndRejoin find the room again.
    /// </summary>
    private string? m_lastRoomId;
    private Action? m_connectedCallback;
    private Action? m_disconnectedCallback;

    /// <param name="playerId">The local player's id, as the room service knows them.</param>
    /// <param name="funcCreateDataController">Makes the local player's data controller for <see cref="AddMyDataController"/>.</param>
    protected RoomClient(string playerId, Func<IDataController>? funcCreateDataController)
    {
        m_playerId = playerId ?? throw new ArgumentNullException(nameof(playerId));
        m_funcCreateDataController = funcCreateDataController;
        m_view = new RoomView(playerId, SendMyProperties);
    }

    public string playerId => m_playerId;

    public string playerName => m_playerName;

    /// <summary>The room as this client knows it.</summary>
    public RoomView room => m_view;

    /// <summary>Applies what arrived since the last frame and runs the callbacks that are due.</summary>
    public void Update()
    {
        // Runs until the inbox is empty, so an action posted by a callback during the loop still
        // runs in this call. An exception from an action leaves the loop, and the actions behind
        // it wait for the next Update.
        while (m_inbox.TryDequeue(out Action? action))
        {
            action();
        }
    }

    public void SetName(string name) => m_playerName = name ?? string.Empty;

    public bool IsMaster() => m_view.IsMaster();

    public bool IsConnected() => m_isConnected;

    /// <summary>
    /// On success the state changes first, so the listener's connected callback runs before
    /// completeCallback. Connecting while already connected still completes, but the listener is
    /// not told again.
    /// </summary>
    public void Connect(Action completeCallback, Action<string> errorCallback) =>
        Run(ConnectCoreAsync, () => SetConnected(true), completeCallback, errorCallback, "could not connect");

    public void Disconnect(Action completeCallback, Action<string> errorCallback) =>
        Run(DisconnectCoreAsync, () => SetConnected(false), completeCallback, errorCallback, "could not disconnect");

    public void ReconnectAndRejoin(Action completeCallback, Action<string> errorCallback)
    {
        // Read before connecting, so the room to rejoin is the one known at the time of the call.
        // The join starts only from the successful connect, and the caller hears one final outcome
        // for both steps: a failed connect reports its error and no join is tried.
        string? roomId = m_lastRoomId;
        Connect(
            () =>
            {
                if (roomId is null)
                {
                    completeCallback();
                }
                else
                {
                    JoinRoom(roomId, completeCallback, errorCallback);
                }
            },
            errorCallback);
    }

    public void StartListeningForConnectionChanges(Action connectedCallback, Action disconnectedCallback)
    {
        m_connectedCallback = connectedCallback;
        m_disconnectedCallback = disconnectedCallback;
    }

    public void StopListeningForConnectionChanges()
    {
        m_connectedCallback = null;
        m_disconnectedCallback = null;
    }

    public void CreateRoom(int maxPlayers, Action completeCallback, Action<string> errorCallback) =>
        Run(() => CreateRoomCoreAsync(maxPlayers), RememberRoom, completeCallback, errorCallback, "could not create a room");

    public void JoinRoom(string roomID, Action completeCallback, Action<string> errorCallback) =>
        Run(() => JoinRoomCoreAsync(roomID), RememberRoom, completeCallback, errorCallback, "the room is closed, full or gone");

    public void CreatePVPRoom(int elo, Action completeCallback, Action<string> errorCallback) =>
        Run(() => CreatePvpRoomCoreAsync(elo), RememberRoom, completeCallback, errorCallback, "could not create a room");

    public void JoinPVPRoom(int minElo, int maxElo, Action completeCallback, Action<string> errorCallback) =>
        Run(() => JoinPvpRoomCoreAsync(minElo, maxElo), RememberRoom, completeCallback, errorCallback, "no open room in the rating window");

    /// <summary>
    /// The view is cleared only once the service has confirmed, and before completeCallback; after
    /// a failed leave the room stays in view.
    /// </summary>
    public void LeaveRoom(Action completeCallback, Action<string> errorCallback) =>
        Run(LeaveRoomCoreAsync, m_view.Clear, completeCallback, errorCallback, "could not leave the room");

    /// <summary>
    /// Run refuses null callbacks, hence the empty ones: success and failure both pass silently
    /// here.
    /// </summary>
    public void CloseRoom() => Run(CloseRoomCoreAsync, static () => { }, static () => { }, static _ => { }, string.Empty);

    public IReadOnlyList<NetworkedPlayer> GetRoomPlayers() => m_view.players;

    public void AddRoomProperties(IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        // The copy is taken before this method returns, because SendQuietlyAsync runs
        // synchronously up to its first wait, so the caller may reuse the dictionary at once. The
        // view is not touched here; it changes when the service sends the change back as an event.
        _ = SendQuietlyAsync(() => SendRoomPropertiesCoreAsync(new Dictionary<string, object?>(properties, StringComparer.Ordinal)));
    }

    public IReadOnlyDictionary<string, object?> GetRoomProperties() => m_view.properties;

    public void StartListeningForRoomChanges(
        Action<NetworkedPlayer> playerEnteredCallback,
        Action<NetworkedPlayer> playerExitedCallback,
        Action<NetworkedPlayer, IReadOnlyDictionary<string, object?>> playerPropertiesChangedCallback,
        Action<IReadOnlyDictionary<string, object?>> roomPropertiesChangedCallback,
        Action<NetworkedPlayer> masterClientSwitchedCallback) =>
        m_view.StartListening(playerEnteredCallback, playerExitedCallback, playerPropertiesChangedCallback, roomPropertiesChangedCallback, masterClientSwitchedCallback);

    public void StopListeningForRoomChanges() => m_view.StopListening();

    public void AddMyDataController()
    {
        // Does nothing without a factory or while the local player is not in the view's list.
        // Calling it again replaces the controller with a newly made one.
        if (m_funcCreateDataController is not null && NetworkedPlayer.FindMe(m_view.players) is { } me)
        {
            me.dataController = m_funcCreateDataController();
        }
    }

    /// <summary>
    /// Only queues, because the hub calls its members while holding its own lock; running game
    /// callbacks here would run them under that lock and on a foreign thread.
    /// </summary>
    void IRoomMember.OnRoomJoined(RoomSnapshot snapshot) => m_inbox.Enqueue(() => m_view.Apply(snapshot));

    void IRoomMember.OnRoomEvent(RoomEvent roomEvent) => m_inbox.Enqueue(() => m_view.Apply(roomEvent));

    /// <summary>Takes the id the service gave the player, for services that name players themselves.</summary>
    protected void SetPlayerId(string id) => m_playerId = id ?? throw new ArgumentNullException(nameof(id));

    /// <summary>Runs on the game's thread at the next <see cref="Update"/>.</summary>
    protected void Post(Action action) => m_inbox.Enqueue(action);

    /// <summary>Reports a connection lost on the service's side.</summary>
    protected void OnConnectionLost() => Post(() => SetConnected(false));

    /// <summary>
    /// The CoreAsync methods may finish on any thread. A thrown exception or faulted task becomes
    /// the error callback with the exception's message, and a false result becomes the operation's
    /// fixed failure text.
    /// </summary>
    protected abstract Task ConnectCoreAsync();

    protected abstract Task DisconnectCoreAsync();

    /// <returns>Whether the player was seated; the room itself arrives through <see cref="IRoomMember.OnRoomJoined"/>.</returns>
    protected abstract Task<bool> CreateRoomCoreAsync(int maxPlayers);

    protected abstract Task<bool> JoinRoomCoreAsync(string roomId);

    protected abstract Task<bool> CreatePvpRoomCoreAsync(int elo);

    protected abstract Task<bool> JoinPvpRoomCoreAsync(int minElo, int maxElo);

    protected abstract Task LeaveRoomCoreAsync();

    protected abstract Task CloseRoomCoreAsync();

    protected abstract Task SendRoomPropertiesCoreAsync(IReadOnlyDictionary<string, object?> properties);

    protected abstract Task SendPlayerPropertiesCoreAsync(IReadOnlyDictionary<string, object?> properties);

    private void SendMyProperties(IReadOnlyDictionary<string, object?> properties) =>
        _ = SendQuietlyAsync(() => SendPlayerPropertiesCoreAsync(properties));

    /// <summary>
    /// Runs after the snapshot has been applied only if the subclass queues OnRoomJoined before its
    /// create or join task completes. The hub does so: it calls OnRoomJoined while seating the
    /// player, before returning.
    /// </summary>
    private void RememberRoom() => m_lastRoomId = m_view.roomId;

    private void SetConnected(bool isConnected)
    {
        // Repeated reports of the same state stop here, so a Disconnect followed by
        // OnConnectionLost calls the disconnected callback once.
        if (m_isConnected == isConnected)
        {
            return;
        }

        m_isConnected = isConnected;
        if (!isConnected)
        {
            // Done before the callback below, so a listener told of the disconnection no longer
            // finds the old room.
            m_view.Clear();
        }

        (isConnected ? m_connectedCallback : m_disconnectedCallback)?.Invoke();
    }

    /// <summary>
    /// Adapts operations without a yes or no answer: finishing counts as success, and only an
    /// exception counts as failure.
    /// </summary>
    private void Run(Func<Task> operation, Action onSuccess, Action completeCallback, Action<string> errorCallback, string failure) =>
        Run(async () =>
        {
            await operation().ConfigureAwait(false);
            return true;
        }, onSuccess, completeCallback, errorCallback, failure);

    private void Run(Func<Task<bool>> operation, Action onSuccess, Action completeCallback, Action<string> errorCallback, string failure)
    {
        // Checked here rather than in RunAsync, whose task is discarded: there the exception would
        // be lost, here it reaches the caller.
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        _ = RunAsync(operation, onSuccess, completeCallback, errorCallback, failure);
    }

    private async Task RunAsync(Func<Task<bool>> operation, Action onSuccess, Action completeCallback, Action<string> errorCallback, string failure)
    {
        bool isDone;
        // Stands when the operation answers false, as when joining a full room gives "the room is
        // closed, full or gone"; an exception replaces it with its own message.
        string error = failure;
        try
        {
            // The call itself is inside the try, so an operation that throws before returning a
            // task also ends in errorCallback.
            isDone = await operation().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Any failure of the transport is the caller's error callback.
        catch (Exception e)
#pragma warning restore CA1031
        {
            isDone = false;
            error = e.Message;
        }

        if (isDone)
        {
            // Both steps share one action, so no other queued event can slip between the state
            // change and the caller's callback.
            Post(() =>
            {
                onSuccess();
                completeCallback();
            });
        }
        else
        {
            Post(() => errorCallback(error));
        }
    }

    /// <summary>
    /// Callers discard the returned task, so failures of the send are caught and logged here; the
    /// caller of a property change gets no error callback.
    /// </summary>
    private async Task SendQuietlyAsync(Func<Task> send)
    {
        try
        {
            await send().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A change that cannot be sent is lost with the connection, which reports itself.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.LogWarning("A room change could not be sent: " + e.Message);
        }
    }
}
