/*
 * Mirrors one room on the client and tells listeners what changed in it. A RoomSnapshot replaces
 * the whole state silently; each RoomEvent after it alters one part and then calls the matching
 * listener, if there is one. The state exists only between a snapshot and Clear, and events
 * outside that span are dropped. Changes made by the local player go the other way:
 * ViewPlayer.SetProperty updates the copy and hands the change to the callback given to the
 * constructor.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// A client's copy of its room, kept from the room's arrival and its changes, with the room listeners of
/// <see cref="IMultiplayerManager"/>. Main thread only: the client applies what it received once per frame.
/// </summary>
public sealed class RoomView
{
    private readonly string m_myPlayerId;
    private readonly Action<IReadOnlyDictionary<string, object?>> m_sendMyProperties;
    /// <summary>
    /// This class adds only ViewPlayer objects, which the cast in Find relies on; the element type
    /// is the base class so that the list can be exposed directly.
    /// </summary>
    private readonly List<NetworkedPlayer> m_players = new();
    private readonly Dictionary<string, object?> m_properties = new(StringComparer.Ordinal);
    /// <summary>
    /// Doubles as the "in a room" flag: null means there is no room, and events are then ignored.
    /// </summary>
    private string? m_roomId;
    private string? m_masterId;
    private bool m_isOpen;
    private Action<NetworkedPlayer>? m_playerEntered;
    private Action<NetworkedPlayer>? m_playerExited;
    private Action<NetworkedPlayer, IReadOnlyDictionary<string, object?>>? m_playerPropertiesChanged;
    private Action<IReadOnlyDictionary<string, object?>>? m_roomPropertiesChanged;
    private Action<NetworkedPlayer>? m_masterClientSwitched;

    /// <param name="sendMyProperties">Hands a change of the local player's properties to the room service.</param>
    public RoomView(string myPlayerId, Action<IReadOnlyDictionary<string, object?>> sendMyProperties)
    {
        m_myPlayerId = myPlayerId ?? throw new ArgumentNullException(nameof(myPlayerId));
        m_sendMyProperties = sendMyProperties ?? throw new ArgumentNullException(nameof(sendMyProperties));
    }

    public string? roomId => m_roomId;

    public bool isInRoom => m_roomId is not null;

    public bool isOpen => m_isOpen;

    /// <summary>
    /// The live list, not a copy: a caller enumerating it while an event adds or removes a player
    /// gets an exception, and one that keeps it sees later changes.
    /// </summary>
    public IReadOnlyList<NetworkedPlayer> players => m_players;

    public IReadOnlyDictionary<string, object?> properties => m_properties;

    /// <summary>
    /// Follows m_masterId, so the answer can change with a MasterClientSwitched event. Ids are
    /// compared ordinally, so case matters.
    /// </summary>
    public bool IsMaster() => m_roomId is not null && string.Equals(m_masterId, m_myPlayerId, StringComparison.Ordinal);

    /// <summary>
    /// Holds one listener per kind of change: a second call replaces the earlier listeners instead
    /// of adding to them.
    /// </summary>
    public void StartListening(
        Action<NetworkedPlayer> playerEntered,
        Action<NetworkedPlayer> playerExited,
        Action<NetworkedPlayer, IReadOnlyDictionary<string, object?>> playerPropertiesChanged,
        Action<IReadOnlyDictionary<string, object?>> roomPropertiesChanged,
        Action<NetworkedPlayer> masterClientSwitched)
    {
        m_playerEntered = playerEntered;
        m_playerExited = playerExited;
        m_playerPropertiesChanged = playerPropertiesChanged;
        m_roomPropertiesChanged = roomPropertiesChanged;
        m_masterClientSwitched = masterClientSwitched;
    }

    public void StopListening()
    {
        m_playerEntered = null;
        m_playerExited = null;
        m_playerPropertiesChanged = null;
        m_roomPropertiesChanged = null;
        m_masterClientSwitched = null;
    }

    /// <summary>
    /// Calls no listener, so whoever applies a snapshot must read the players and properties from
    /// the view afterwards.
    /// </summary>
    public void Apply(RoomSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        // Without this, players and properties of a previous room would mix with the new ones,
        // since both are added to existing collections below.
        Clear();
        m_roomId = snapshot.roomId;
        m_masterId = snapshot.masterId;
        m_isOpen = snapshot.isOpen;
        foreach (RoomPlayerState player in snapshot.players)
        {
            m_players.Add(new ViewPlayer(this, player.playerId, player.playerName, player.properties));
        }

        RoomEvent.Merge(m_properties, snapshot.properties);
    }

    /// <summary>
    /// Each case updates the state before calling its listener, so a listener already sees the
    /// result. With players "a" and "b", the listener told that "b" exited finds only "a" in the
    /// list.
    /// </summary>
    public void Apply(RoomEvent roomEvent)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        if (m_roomId is null)
        {
            return;
        }

        switch (roomEvent.kind)
        {
            case RoomEventKind.PlayerEntered:
                var entered = new ViewPlayer(this, roomEvent.playerId, roomEvent.playerName, roomEvent.properties);
                m_players.Add(entered);
                m_playerEntered?.Invoke(entered);
                break;
            case RoomEventKind.PlayerExited:
                // An exit or a property change for an id not in the list is ignored and reaches no
                // listener.
                if (Find(roomEvent.playerId) is { } exited)
                {
                    m_players.Remove(exited);
                    m_playerExited?.Invoke(exited);
                }

                break;
            case RoomEventKind.PlayerPropertiesChanged:
                if (Find(roomEvent.playerId) is { } changed)
                {
                    RoomEvent.Merge(changed.properties, roomEvent.properties);
                    // The listener receives only the properties the event carried; the player's
                    // full set comes from GetProperties.
                    m_playerPropertiesChanged?.Invoke(changed, roomEvent.properties);
                }

                break;
            case RoomEventKind.RoomPropertiesChanged:
                RoomEvent.Merge(m_properties, roomEvent.properties);
                m_roomPropertiesChanged?.Invoke(roomEvent.properties);
                break;
            case RoomEventKind.MasterClientSwitched:
                // Recorded even when the id is not in the player list, so IsMaster follows the
                // switch although the listener, which needs a player object, is not called.
                m_masterId = roomEvent.playerId;
                if (Find(roomEvent.playerId) is { } master)
                {
                    m_masterClientSwitched?.Invoke(master);
                }

                break;
            case RoomEventKind.RoomClosed:
                // Only the flag changes: the room, its players and its properties stay until Clear
                // or the next snapshot, and no listener is called.
                m_isOpen = false;
                break;
        }
    }

    /// <summary>Forgets the room, as after leaving it.</summary>
    public void Clear()
    {
        m_roomId = null;
        m_masterId = null;
        m_isOpen = false;
        m_players.Clear();
        m_properties.Clear();
    }

    private ViewPlayer? Find(string playerId)
    {
        foreach (NetworkedPlayer player in m_players)
        {
            if (string.Equals(player.id, playerId, StringComparison.Ordinal))
            {
                return (ViewPlayer)player;
            }
        }

        return null;
    }

    /// <summary>
    /// Nested so that it can reach the view's private player id and send callback.
    /// </summary>
    private sealed class ViewPlayer : NetworkedPlayer
    {
        private readonly RoomView m_view;

        public ViewPlayer(RoomView view, string id, string name, IReadOnlyDictionary<string, object?> properties)
            : base(id, name)
        {
            m_view = view;
            // A copy of its own, because events and SetProperty write into it and must not alter
            // the snapshot or event it came from.
            this.properties = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
        }

        public Dictionary<string, object?> properties { get; }

        public override bool IsMe() => string.Equals(id, m_view.m_myPlayerId, StringComparison.Ordinal);

        public override IReadOnlyDictionary<string, object?> GetProperties() => properties;

        /// <summary>Sets a property of the local player, shown at once and sent to the room.</summary>
        /// <exception cref="InvalidOperationException">The player is another client's.</exception>
        public override void SetProperty(string key, object? value)
        {
            if (!IsMe())
            {
                throw new InvalidOperationException($"Only the local player's properties can be set, not {name}'s.");
            }

            // The local value is set before sending, without waiting for the service and without
            // calling the properties listener. Only the changed key is sent: setting "ready" to
            // true sends a map with that single entry, whatever else the player holds.
            properties[key] = value;
            m_view.m_sendMyProperties(new Dictionary<string, object?>(StringComparer.Ordinal) { [key] = value });
        }
    }
}
