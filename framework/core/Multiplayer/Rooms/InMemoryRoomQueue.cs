/*
 * Holds waiting rooms in a list, oldest first, each with its optional rating, its capacity and a
 * count of taken seats. Every public method does its whole search and change under one lock and
 * returns an already completed task, which is what makes a claim atomic. A claimed or opening seat
 * has to be matched by one ReleaseSeatAsync, since an entry leaves the list only when its count
 * runs out.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Threading;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>The room queue of one process: a list under a lock.</summary>
public sealed class InMemoryRoomQueue : IRoomQueue
{
    private readonly Lock m_lock = new();
    private readonly List<Entry> m_rooms = new();
    /// <summary>
    /// Raised before use under the lock, so the first room is "1" and a removed room's id is not
    /// handed out again.
    /// </summary>
    private long m_nextId;

    public ValueTask<string?> ClaimSeatAsync(int minElo, int maxElo, CancellationToken cancellationToken)
    {
        lock (m_lock)
        {
            return ValueTask.FromResult(TakeSeat(minElo, maxElo));
        }
    }

    public ValueTask<(string roomId, bool isNew)> ClaimSeatOrOpenAsync(int elo, int window, int maxPlayers, CancellationToken cancellationToken)
    {
        lock (m_lock)
        {
            // The sums are made in long so they cannot wrap before ToInt narrows them. A rating of
            // 1200 with a window of 90 searches 1110 to 1290, both ends included.
            string? roomId = TakeSeat(SaturatingMath.ToInt((long)elo - window), SaturatingMath.ToInt((long)elo + window));
            return ValueTask.FromResult(roomId is null ? (Open(elo, maxPlayers), true) : (roomId, false));
        }
    }

    public ValueTask<string> OpenAsync(int maxPlayers, CancellationToken cancellationToken)
    {
        lock (m_lock)
        {
            return ValueTask.FromResult(Open(null, maxPlayers));
        }
    }

    public ValueTask<bool> ClaimSeatInAsync(string roomId, CancellationToken cancellationToken)
    {
        lock (m_lock)
        {
            Entry? entry = Find(roomId);
            if (entry is null || !entry.isOpen || entry.seats >= entry.maxPlayers)
            {
                return ValueTask.FromResult(false);
            }

            entry.seats++;
            return ValueTask.FromResult(true);
        }
    }

    public ValueTask ReleaseSeatAsync(string roomId, CancellationToken cancellationToken)
    {
        lock (m_lock)
        {
            Entry? entry = Find(roomId);
            // The count drops inside the condition: 2 becomes 1 and the room stays, 1 becomes 0
            // and it goes. An unknown id changes nothing.
            if (entry is not null && --entry.seats <= 0)
            {
                m_rooms.Remove(entry);
            }
        }

        return ValueTask.CompletedTask;
    }

    public ValueTask CloseAsync(string roomId, CancellationToken cancellationToken)
    {
        lock (m_lock)
        {
            // A closed entry stays listed so that its remaining seats can still be counted down
            // and the last release removes it.
            Find(roomId)?.Close();
        }

        return ValueTask.CompletedTask;
    }

    private string? TakeSeat(int minElo, int maxElo)
    {
        foreach (Entry entry in m_rooms)
        {
            // An unrated room has a null rating and fails the pattern, so it can be entered only
            // by id.
            if (entry.isOpen && entry.elo is { } elo && elo >= minElo && elo <= maxElo && entry.seats < entry.maxPlayers)
            {
                entry.seats++;
                return entry.roomId;
            }
        }

        return null;
    }

    private string Open(int? elo, int maxPlayers)
    {
        string roomId = (++m_nextId).ToString(CultureInfo.InvariantCulture);
        m_rooms.Add(new Entry(roomId, elo, maxPlayers));
        return roomId;
    }

    private Entry? Find(string roomId) => m_rooms.Find(entry => entry.roomId == roomId);

    private sealed class Entry(string roomId, int? elo, int maxPlayers)
    {
        public string roomId { get; } = roomId;

        public int? elo { get; } = elo;

        public int maxPlayers { get; } = maxPlayers;

        public int seats { get; set; } = 1;

        public bool isOpen { get; private set; } = true;

        public void Close() => isOpen = false;
    }
}
