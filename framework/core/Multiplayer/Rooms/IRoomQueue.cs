using System.Threading;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// Where open rooms wait for players, and where a seat in one is claimed. Every claim is atomic: two players
/// can never take the last seat of a room, and a player who opens a room has seen every room opened before.
/// </summary>
public interface IRoomQueue
{
    /// <summary>Takes a seat in the oldest open rated room whose rating lies in [minElo, maxElo]; nothing when none has one free.</summary>
    ValueTask<string?> ClaimSeatAsync(int minElo, int maxElo, CancellationToken cancellationToken);

    /// <summary>
    /// Takes a seat in an open rated room within <paramref name="window"/> of the rating, or, when there is
    /// none, opens one with the first seat taken. Decided as one step, so players who arrive together meet.
    /// </summary>
    ValueTask<(string roomId, bool isNew)> ClaimSeatOrOpenAsync(int elo, int window, int maxPlayers, CancellationToken cancellationToken);

    /// <summary>Opens an unrated room with the first seat taken.</summary>
    ValueTask<string> OpenAsync(int maxPlayers, CancellationToken cancellationToken);

    /// <summary>Takes a seat in the named room when it is open and has one free.</summary>
    ValueTask<bool> ClaimSeatInAsync(string roomId, CancellationToken cancellationToken);

    /// <summary>Gives a seat back; the room is forgotten when it was the last.</summary>
    ValueTask ReleaseSeatAsync(string roomId, CancellationToken cancellationToken);

    /// <summary>Takes the room off the queue: nobody else can join it.</summary>
    ValueTask CloseAsync(string roomId, CancellationToken cancellationToken);
}
