using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Framework.Core.Tests.Progression;

/// <summary>
/// Players who each search for an opponent and prepare the match, stepped frame by frame as a game would.
/// </summary>
public sealed class MatchSimulation
{
    private readonly List<Player> m_players = new();

    /// <param name="clients">One room client per player, already connected or not.</param>
    public MatchSimulation(IReadOnlyList<RoomClient> clients, Func<int, int> eloOfPlayer, float retryJoinTime)
    {
        for (int i = 0; i < clients.Count; i++)
        {
            m_players.Add(new Player(clients[i], eloOfPlayer(i), retryJoinTime));
        }
    }

    public IReadOnlyList<string> errors => m_errorsView;

    private readonly List<string> m_errorsView = new();

    public void Start()
    {
        foreach (Player player in m_players)
        {
            player.Start(m_errorsView);
        }
    }

    /// <summary>Steps frames until every player's match is prepared or the frame budget is spent.</summary>
    /// <param name="waitBetweenFrames">Lets answers from another thread or process arrive.</param>
    public int Run(int maxFrames, float deltaTime, Action? waitBetweenFrames = null)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            bool isAllPrepared = true;
            foreach (Player player in m_players)
            {
                player.Step(deltaTime);
                isAllPrepared &= player.isPrepared;
            }

            if (isAllPrepared)
            {
                return frame;
            }

            waitBetweenFrames?.Invoke();
        }

        return -1;
    }

    /// <summary>For each room a prepared player is in, how many players it holds.</summary>
    public Dictionary<string, int> PlayersPerRoom()
    {
        var rooms = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Player player in m_players)
        {
            if (player.isPrepared && player.client.room.roomId is { } roomId)
            {
                rooms[roomId] = player.client.GetRoomPlayers().Count;
            }
        }

        return rooms;
    }

    public int preparedCount => m_players.FindAll(player => player.isPrepared).Count;

    public int completions => m_players.ConvertAll(player => player.completions).Sum();

    private sealed class Player(RoomClient client, int elo, float retryJoinTime)
    {
        private readonly MultiplayerMatchmaker m_matchmaker = new(client, "player-" + elo, elo, false, 30, "elo", retryJoinTime);
        private readonly MultiplayerMatchPreparer m_preparer = new(client, 2, false);

        public RoomClient client { get; } = client;

        public bool isPrepared { get; private set; }

        public int completions { get; private set; }

        public void Start(List<string> errors) => m_matchmaker.Start(
            () =>
            {
                completions++;
                m_preparer.Start(() => isPrepared = true);
            },
            error => errors.Add(client.playerId + ": " + error),
            null);

        public void Step(float deltaTime)
        {
            client.Update();
            m_matchmaker.Update(deltaTime);
        }
    }
}

internal static class ListSums
{
    public static int Sum(this List<int> values)
    {
        int total = 0;
        foreach (int value in values)
        {
            total += value;
        }

        return total;
    }
}
