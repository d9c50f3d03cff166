using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A marker for what carries a networked player's game data.</summary>
public interface IDataController
{
}

/// <summary>
/// The real-time networking back end: connection, rooms, room and player properties, rating-tagged rooms.
/// </summary>
/// <remarks>Callbacks run on the game's thread, at most one of a pair, once.</remarks>
public interface IMultiplayerManager
{
    void SetName(string name);

    bool IsMaster();

    bool IsConnected();

    void Connect(Action completeCallback, Action<string> errorCallback);

    void Disconnect(Action completeCallback, Action<string> errorCallback);

    void ReconnectAndRejoin(Action completeCallback, Action<string> errorCallback);

    void StartListeningForConnectionChanges(Action connectedCallback, Action disconnectedCallback);

    void StopListeningForConnectionChanges();

    void CreateRoom(int maxPlayers, Action completeCallback, Action<string> errorCallback);

    void JoinRoom(string roomID, Action completeCallback, Action<string> errorCallback);

    void CloseRoom();

    void LeaveRoom(Action completeCallback, Action<string> errorCallback);

    IReadOnlyList<NetworkedPlayer> GetRoomPlayers();

    void AddRoomProperties(IReadOnlyDictionary<string, object?> properties);

    IReadOnlyDictionary<string, object?> GetRoomProperties();

    void StartListeningForRoomChanges(
        Action<NetworkedPlayer> playerEnteredCallback,
        Action<NetworkedPlayer> playerExitedCallback,
        Action<NetworkedPlayer, IReadOnlyDictionary<string, object?>> playerPropertiesChangedCallback,
        Action<IReadOnlyDictionary<string, object?>> roomPropertiesChangedCallback,
        Action<NetworkedPlayer> masterClientSwitchedCallback);

    void StopListeningForRoomChanges();

    /// <summary>
    /// Puts the player in an open room for players near the rating, creating one when none is open. A back end
    /// may take the rating from its own record of the player rather than from the caller.
    /// </summary>
    void CreatePVPRoom(int elo, Action completeCallback, Action<string> errorCallback);

    /// <summary>Joins an open room whose rating lies in [minElo, maxElo]; the error callback when there is none.</summary>
    void JoinPVPRoom(int minElo, int maxElo, Action completeCallback, Action<string> errorCallback);

    void AddMyDataController();
}

/// <summary>A player in the current room, as the back end sees them.</summary>
public abstract class NetworkedPlayer
{
    private readonly string m_id;
    private readonly string m_name;

    protected NetworkedPlayer(string id, string name)
    {
        m_id = id ?? throw new ArgumentNullException(nameof(id));
        m_name = name ?? string.Empty;
    }

    public string id => m_id;

    public string name => m_name;

    public IDataController? dataController { get; set; }

    public abstract bool IsMe();

    public abstract IReadOnlyDictionary<string, object?> GetProperties();

    public abstract void SetProperty(string key, object? value);

    /// <summary>The first player of the list that is the local one, or nothing.</summary>
    public static NetworkedPlayer? FindMe(IReadOnlyList<NetworkedPlayer> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        foreach (NetworkedPlayer player in players)
        {
            if (player.IsMe())
            {
                return player;
            }
        }

        return null;
    }
}
