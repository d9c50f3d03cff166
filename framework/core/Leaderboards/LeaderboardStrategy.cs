using System;

namespace Korvel.Framework;

/// <summary>
/// The back end that keeps the boards. Every back end keeps one best entry per player and a board of at most
/// the given number of entries, ordered by score from the highest, ties by the earlier entry.
/// </summary>
/// <remarks>Callbacks run on the game's thread, at most one of the two, once.</remarks>
public abstract class LeaderboardStrategy
{
    /// <summary>
    /// Records a score for the player. The completion receives the player's place on the board (1 is the best)
    /// after the write, or 0 when the board is full of better scores.
    /// </summary>
    /// <param name="userID">The player as the caller knows them. A back end that authenticates players takes the
    /// player from the session and ignores this.</param>
    public abstract void SendScore(string leaderboardID, string userID, long score, int entriesLimit, Action<int> completeCallback, Action<string> errorCallback);

    /// <summary>The board, best first.</summary>
    public abstract void GetScores(string leaderboardID, Action<Leaderboard> completeCallback, Action<string> errorCallback);
}
