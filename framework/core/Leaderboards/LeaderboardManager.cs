/*
 * Forwards score submissions and board reads to the strategy chosen at construction, adding one
 * fixed entries limit to each submission. Reads carry no limit, so the strategy decides how long a
 * returned board is.
 */
using System;

namespace Korvel.Framework;

/// <summary>Sends scores to, and reads boards from, an exchangeable back end.</summary>
public sealed class LeaderboardManager
{
    private readonly LeaderboardStrategy m_strategy;
    private readonly int m_entriesLimit;

    public LeaderboardManager(LeaderboardStrategy strategy, int entriesLimit)
    {
        m_strategy = strategy ?? throw new ArgumentNullException(nameof(strategy));
        // Checks the lower bound only; a store that uses LeaderboardIds.Check also refuses limits
        // above 10000, when a score is submitted.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(entriesLimit);
        m_entriesLimit = entriesLimit;
    }

    public void SendScore(string leaderboardID, string userID, long score, Action<int> completeCallback, Action<string> errorCallback) =>
        m_strategy.SendScore(leaderboardID, userID, score, m_entriesLimit, completeCallback, errorCallback);

    public void GetScores(string leaderboardID, Action<Leaderboard> completeCallback, Action<string> errorCallback) =>
        m_strategy.GetScores(leaderboardID, completeCallback, errorCallback);
}
