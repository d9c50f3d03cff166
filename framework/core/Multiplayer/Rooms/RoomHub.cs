using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The rooms of one room service: who is in which room, the master, and the room's and players' properties.
/// Which room a player may enter is decided by the room queue, atomically; the hub then seats the player and
/// tells the others.
/// </summary>
/// <remarks>Safe to call from many threads; members receive their events in the order the room changed.</remarks>
public sealed class RoomHub
{
    private readonly IRoomQueue m_queue;
    private readonly int m_pvpRoomSize;
    private readonly int m_pairingWindow;
    private readonly Lock m_lock = new();
    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<IRoomMember, Room> m_roomOfMember = new();

    /// <param name="pvpRoomSize">Players in a rated room.</param>
    /// <param name="pairingWindow">How far apart two ratings may be when a player asks for a room of their own and another waits.</param>
    public RoomHub(IRoomQueue queue, int pvpRoomSize = 2, int pairingWindow = 90)
    {
        m_queue = queue ?? throw new ArgumentNullException(nameof(queue));
        ArgumentOutOfRangeException.ThrowIfLessThan(pvpRoomSize, 1);
        m_pvpRoomSize = pvpRoomSize;
        m_pairingWindow = pairingWindow;
    }

    /// <summary>Rooms with players in them now.</summary>
    public int roomCount
    {
        get
        {
            lock (m_lock)
            {
                return m_rooms.Count;
            }
        }
    }

    public async Task<RoomSnapshot> CreateRoomAsync(IRoomMember member, int maxPlayers, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(member);
        await LeaveAsync(member, cancellationToken).ConfigureAwait(false);
        string roomId = await m_queue.OpenAsync(maxPlayers, cancellationToken).ConfigureAwait(false);
        return SeatMember(member, roomId, isNew: true)!;
    }

    /// <summary>Joins the named room; nothing when it is closed, full or gone.</summary>
    public async Task<RoomSnapshot?> JoinRoomAsync(IRoomMember member, string roomId, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(member);
        await LeaveAsync(member, cancellationToken).ConfigureAwait(false);
        return await m_queue.ClaimSeatInAsync(roomId, cancellationToken).ConfigureAwait(false)
            ? await SeatOrRelease(member, roomId, cancellationToken).ConfigureAwait(false)
            : null;
    }

    /// <summary>Joins an open rated room in [minElo, maxElo]; nothing when none has a free seat.</summary>
    public async Task<RoomSnapshot?> JoinPvpRoomAsync(IRoomMember member, int minElo, int maxElo, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(member);
        await LeaveAsync(member, cancellationToken).ConfigureAwait(false);
        string? roomId = await m_queue.ClaimSeatAsync(minElo, maxElo, cancellationToken).ConfigureAwait(false);
        return roomId is null ? null : await SeatOrRelease(member, roomId, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Seats the player in a waiting rated room near the rating, or opens one for them.</summary>
    public async Task<RoomSnapshot> CreatePvpRoomAsync(IRoomMember member, int elo, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(member);
        await LeaveAsync(member, cancellationToken).ConfigureAwait(false);
        for (int attempt = 0; ; attempt++)
        {
            (string roomId, bool isNew) = await m_queue.ClaimSeatOrOpenAsync(elo, m_pairingWindow, m_pvpRoomSize, cancellationToken).ConfigureAwait(false);
            RoomSnapshot? snapshot = SeatMember(member, roomId, isNew);
            if (snapshot is not null)
            {
                return snapshot;
            }

            // The room emptied between the claim and the seat: give the seat back and look again.
            await m_queue.ReleaseSeatAsync(roomId, cancellationToken).ConfigureAwait(false);
            if (attempt >= 10)
            {
                throw new InvalidOperationException("the room queue keeps offering rooms that are gone");
            }
        }
    }

    /// <summary>Takes the player out of their room; the next player becomes master when the master leaves.</summary>
    public async Task LeaveAsync(IRoomMember member, CancellationToken cancellationToken = default)
    {
        string? roomId;
        lock (m_lock)
        {
            if (!m_roomOfMember.Remove(member, out Room? room))
            {
                return;
            }

            roomId = room.id;
            int index = room.members.FindIndex(seat => seat.member == member);
            Seat left = room.members[index];
            room.members.RemoveAt(index);
            if (room.members.Count == 0)
            {
                m_rooms.Remove(room.id);
            }
            else
            {
                Broadcast(room, new RoomEvent(RoomEventKind.PlayerExited, left.member.playerId, left.member.playerName, RoomEvent.s_none));
                if (index == 0)
                {
                    Seat master = room.members[0];
                    Broadcast(room, new RoomEvent(RoomEventKind.MasterClientSwitched, master.member.playerId, master.member.playerName, RoomEvent.s_none));
                }
            }
        }

        await m_queue.ReleaseSeatAsync(roomId, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Closes the player's room to newcomers; only its master may.</summary>
    public async Task CloseRoomAsync(IRoomMember member, CancellationToken cancellationToken = default)
    {
        string? roomId = null;
        lock (m_lock)
        {
            if (m_roomOfMember.TryGetValue(member, out Room? room) && room.members[0].member == member && room.isOpen)
            {
                room.isOpen = false;
                roomId = room.id;
                Broadcast(room, new RoomEvent(RoomEventKind.RoomClosed, member.playerId, member.playerName, RoomEvent.s_none));
            }
        }

        if (roomId is not null)
        {
            await m_queue.CloseAsync(roomId, cancellationToken).ConfigureAwait(false);
        }
    }

    public void SetRoomProperties(IRoomMember member, IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        lock (m_lock)
        {
            if (m_roomOfMember.TryGetValue(member, out Room? room))
            {
                RoomEvent.Merge(room.properties, properties);
                Broadcast(room, new RoomEvent(RoomEventKind.RoomPropertiesChanged, member.playerId, member.playerName, Copy(properties)));
            }
        }
    }

    public void SetPlayerProperties(IRoomMember member, IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        lock (m_lock)
        {
            if (m_roomOfMember.TryGetValue(member, out Room? room))
            {
                RoomEvent.Merge(room.members.Find(seat => seat.member == member)!.properties, properties);
                Broadcast(room, new RoomEvent(RoomEventKind.PlayerPropertiesChanged, member.playerId, member.playerName, Copy(properties)));
            }
        }
    }

    private async Task<RoomSnapshot?> SeatOrRelease(IRoomMember member, string roomId, CancellationToken cancellationToken)
    {
        RoomSnapshot? snapshot = SeatMember(member, roomId, isNew: false);
        if (snapshot is null)
        {
            await m_queue.ReleaseSeatAsync(roomId, cancellationToken).ConfigureAwait(false);
        }

        return snapshot;
    }

    private RoomSnapshot? SeatMember(IRoomMember member, string roomId, bool isNew)
    {
        lock (m_lock)
        {
            if (!m_rooms.TryGetValue(roomId, out Room? room))
            {
                if (!isNew)
                {
                    return null;
                }

                room = new Room(roomId);
                m_rooms.Add(roomId, room);
            }

            Broadcast(room, new RoomEvent(RoomEventKind.PlayerEntered, member.playerId, member.playerName, RoomEvent.s_none));
            room.members.Add(new Seat(member));
            m_roomOfMember[member] = room;
            RoomSnapshot snapshot = Snapshot(room);
            member.OnRoomJoined(snapshot);
            return snapshot;
        }
    }

    private static RoomSnapshot Snapshot(Room room)
    {
        var players = new List<RoomPlayerState>(room.members.Count);
        foreach (Seat seat in room.members)
        {
            players.Add(new RoomPlayerState(seat.member.playerId, seat.member.playerName, Copy(seat.properties)));
        }

        return new RoomSnapshot(room.id, room.members[0].member.playerId, room.isOpen, players, Copy(room.properties));
    }

    private static void Broadcast(Room room, RoomEvent roomEvent)
    {
        foreach (Seat seat in room.members)
        {
            seat.member.OnRoomEvent(roomEvent);
        }
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> properties) => new(properties, StringComparer.Ordinal);

    private sealed class Room(string id)
    {
        public string id { get; } = id;

        public bool isOpen { get; set; } = true;

        public List<Seat> members { get; } = new();

        public Dictionary<string, object?> properties { get; } = new(StringComparer.Ordinal);
    }

    private sealed class Seat(IRoomMember member)
    {
        public IRoomMember member { get; } = member;

        public Dictionary<string, object?> properties { get; } = new(StringComparer.Ordinal);
    }
}
