using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Waits until the room holds enough players; the master client then closes it and tells the others through a
/// room property. Completes exactly once.
/// </summary>
public sealed class MultiplayerMatchPreparer
{
    public const string c_isMatchPreparedKey = "isMatchPrepared";

    private readonly IMultiplayerManager m_multiplayerManager;
    private readonly int m_minPlayerCount;
    private readonly bool m_isDebug;
    private readonly string m_isMatchPreparedKey = c_isMatchPreparedKey;
    private Action? m_completeCallback;
    private bool m_isLeavingRoom;
    private bool m_isPrepared;

    public MultiplayerMatchPreparer(IMultiplayerManager multiplayerManager, int minPlayerCount, bool isDebug)
    {
        m_multiplayerManager = multiplayerManager ?? throw new ArgumentNullException(nameof(multiplayerManager));
        m_minPlayerCount = minPlayerCount;
        m_isDebug = isDebug;
    }

    public bool isPrepared => m_isPrepared;

    /// <summary>Listens for the room filling up; a room that is already full enough is closed at once.</summary>
    public void Start(Action completeCallback)
    {
        m_completeCallback = completeCallback ?? throw new ArgumentNullException(nameof(completeCallback));
        m_multiplayerManager.StartListeningForRoomChanges(OnPlayerEntered, OnPlayerExited, OnPlayerPropertiesChanged, OnRoomPropertiesChanged, OnMasterClientSwitched);

        // The room may have filled, or been closed by the master, before this client listened.
        if (m_multiplayerManager.GetRoomProperties().TryGetValue(m_isMatchPreparedKey, out object? prepared) && prepared is true)
        {
            MarkPrepared();
            return;
        }

        CloseIfFull();
    }

    public void LeaveRoom(Action completeCallback, Action<string> errorCallback)
    {
        if (m_isLeavingRoom)
        {
            return;
        }

        m_isLeavingRoom = true;
        m_multiplayerManager.LeaveRoom(completeCallback, errorCallback);
    }

    public void DebugCloseRoom()
    {
        if (m_isDebug)
        {
            m_multiplayerManager.CloseRoom();
        }
    }

    private void OnPlayerEntered(NetworkedPlayer player) => CloseIfFull();

    // A new master takes over a room the old one left open.
    private void OnMasterClientSwitched(NetworkedPlayer master) => CloseIfFull();

    private void OnPlayerExited(NetworkedPlayer player)
    {
    }

    private void OnPlayerPropertiesChanged(NetworkedPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
    }

    private void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
        if (changed.TryGetValue(m_isMatchPreparedKey, out object? prepared) && prepared is true)
        {
            MarkPrepared();
        }
    }

    private void CloseIfFull()
    {
        if (m_isPrepared || m_isLeavingRoom || !m_multiplayerManager.IsMaster() || m_multiplayerManager.GetRoomPlayers().Count < m_minPlayerCount)
        {
            return;
        }

        m_multiplayerManager.CloseRoom();
        m_multiplayerManager.AddRoomProperties(new Dictionary<string, object?> { [m_isMatchPreparedKey] = true });
        MarkPrepared();
    }

    private void MarkPrepared()
    {
        if (m_isPrepared)
        {
            return;
        }

        m_isPrepared = true;
        m_multiplayerManager.StopListeningForRoomChanges();
        m_completeCallback?.Invoke();
    }
}
