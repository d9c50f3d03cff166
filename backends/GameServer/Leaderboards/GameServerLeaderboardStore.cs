using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Korvel.Framework;

namespace Korvel.Backends.GameServer;

/// <summary>Leaderboards kept by the game server; scores are always the signed-in player's.</summary>
public sealed class GameServerLeaderboardStore : ILeaderboardStore
{
    private readonly GameServerDocumentStore m_session;

    /// <param name="session">The signed-in player's session with the server.</param>
    public GameServerLeaderboardStore(GameServerDocumentStore session)
    {
        m_session = session ?? throw new ArgumentNullException(nameof(session));
    }

    /// <summary>Sends the score for the session's player; <paramref name="playerId"/> is not sent, the server takes the player from the token.</summary>
    public async Task<int> SubmitAsync(string leaderboardId, string playerId, long score, int entriesLimit)
    {
        IDictionary<string, object?> answer = await m_session.CallAsync("leaderboards/submit", new Dictionary<string, object?>
        {
            ["leaderboardId"] = leaderboardId,
            ["score"] = score,
            ["entriesLimit"] = entriesLimit,
        }).ConfigureAwait(false);
        return answer.GetInt("place", 0);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> ReadTopAsync(string leaderboardId, int count)
    {
        IDictionary<string, object?> answer = await m_session.CallAsync("leaderboards/top", new Dictionary<string, object?>
        {
            ["leaderboardId"] = leaderboardId,
            ["count"] = count,
        }).ConfigureAwait(false);
        return answer.GetListOfSerializeData("entries", new List<LeaderboardEntry>());
    }
}
