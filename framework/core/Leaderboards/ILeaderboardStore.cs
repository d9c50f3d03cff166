using System;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The task-based store under a leaderboard back end: the SQLite file, PostgreSQL, or the game server. A board
/// keeps one entry per player, their best score; entries are ordered by score from the highest, and a tie goes
/// to whoever reached the score first.
/// </summary>
/// <remarks>Called from any thread; implementations are safe for concurrent use. Failures throw <see cref="ServerDatabaseException"/>.</remarks>
public interface ILeaderboardStore
{
    /// <summary>
    /// Keeps the score when it beats the player's best on the board, and answers the player's place (1 is the
    /// best) among the first <paramref name="entriesLimit"/> entries, or 0 when they are further down.
    /// </summary>
    /// <param name="playerId">Ignored by a store that takes the player from its session.</param>
    Task<int> SubmitAsync(string leaderboardId, string playerId, long score, int entriesLimit);

    /// <summary>The first <paramref name="count"/> entries of the board, best first.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> ReadTopAsync(string leaderboardId, int count);
}

/// <summary>Checks shared by every leaderboard store.</summary>
public static class LeaderboardIds
{
    public const int c_maxLength = 64;

    /// <summary>Whether the id names a board: 1 to 64 letters, digits, '_', '-' or '.'.</summary>
    public static bool IsValid(string? leaderboardId)
    {
        if (string.IsNullOrEmpty(leaderboardId) || leaderboardId.Length > c_maxLength)
        {
            return false;
        }

        foreach (char c in leaderboardId)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <exception cref="ServerDatabaseException">The id or the count is not acceptable.</exception>
    public static void Check(string? leaderboardId, int count)
    {
        if (!IsValid(leaderboardId))
        {
            throw new ServerDatabaseException($"\"{leaderboardId}\" is no leaderboard id: use 1 to {c_maxLength} letters, digits, '_', '-' or '.'");
        }

        if (count <= 0 || count > 10_000)
        {
            throw new ServerDatabaseException($"a board shows 1 to 10000 entries, not {count}");
        }
    }
}

/// <summary>
/// The leaderboard back end over any <see cref="ILeaderboardStore"/>: each operation runs on the pool and its
/// callback is posted to a <see cref="ServerCallbackQueue"/> that the owner pumps once per frame.
/// </summary>
public sealed class LeaderboardStoreStrategy : LeaderboardStrategy
{
    private readonly ILeaderboardStore m_store;
    private readonly ServerCallbackQueue m_callbacks;
    private readonly int m_boardSize;

    /// <param name="boardSize">How many entries <see cref="GetScores"/> reads: the entries limit the manager is given.</param>
    public LeaderboardStoreStrategy(ILeaderboardStore store, ServerCallbackQueue callbacks, int boardSize = 100)
    {
        m_store = store ?? throw new ArgumentNullException(nameof(store));
        m_callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
        m_boardSize = boardSize;
    }

    public override void SendScore(string leaderboardID, string userID, long score, int entriesLimit, Action<int> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        _ = RunAsync(() => m_store.SubmitAsync(leaderboardID, userID, score, entriesLimit), completeCallback, errorCallback);
    }

    public override void GetScores(string leaderboardID, Action<Leaderboard> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        _ = RunAsync(
            async () => new Leaderboard(leaderboardID, new List<LeaderboardEntry>(await m_store.ReadTopAsync(leaderboardID, m_boardSize).ConfigureAwait(false))),
            completeCallback,
            errorCallback);
    }

    private async Task RunAsync<T>(Func<Task<T>> operation, Action<T> completeCallback, Action<string> errorCallback)
    {
        try
        {
            T value = await Task.Run(operation).ConfigureAwait(false);
            m_callbacks.Post(() => completeCallback(value));
        }
        catch (Exception exception) when (exception is ServerDatabaseException or ArgumentException or InvalidCastException or FormatException)
        {
            m_callbacks.Post(() => errorCallback(exception.Message));
        }
    }
}
