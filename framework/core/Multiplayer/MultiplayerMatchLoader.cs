/*
 * Holds a client at the loading stage until the whole room is ready, using a player property that
 * each client sets on itself. Start subscribes to room changes, MarkMeReady publishes the local
 * player's state, and a property change then triggers the check of all players. Update, called
 * with the elapsed time, ends the wait when the time runs out. Both routes go through Finish,
 * which unsubscribes and runs the chosen callback.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Waits until every player has loaded the match, or a time-out passes. Ends exactly once: complete, or
/// time-out for a player who is not ready.
/// </summary>
public sealed class MultiplayerMatchLoader
{
    public const string c_isPlayerReadyKey = "isPlayerReady";

    private readonly IMultiplayerManager m_multiplayerManager;
    private readonly string m_isPlayerReadyKey = c_isPlayerReadyKey;
    private Action? m_completeCallback;
    private Action? m_timeoutCallback;
    private float m_timeoutTimer;
    private bool m_isPlayerReady;
    private bool m_isLeavingRoom;
    private bool m_isFinished;

    public MultiplayerMatchLoader(IMultiplayerManager multiplayerManager, float timeout)
    {
        m_multiplayerManager = multiplayerManager ?? throw new ArgumentNullException(nameof(multiplayerManager));
        m_timeoutTimer = timeout;
    }

    public void Start(Action completeCallback, Action timeoutCallback)
    {
        m_completeCallback = completeCallback ?? throw new ArgumentNullException(nameof(completeCallback));
        m_timeoutCallback = timeoutCallback ?? throw new ArgumentNullException(nameof(timeoutCallback));
        m_multiplayerManager.StartListeningForRoomChanges(static _ => { }, static _ => { }, OnPlayerPropertiesChanged, static _ => { }, static _ => { });
    }

    public void Update(float deltaTime)
    {
        // A timer at or below zero counts as switched off, so a loader built with a timeout of 0
        // never times out.
        if (m_isFinished || m_timeoutTimer <= 0f)
        {
            return;
        }

        m_timeoutTimer -= deltaTime;
        if (m_timeoutTimer > 0f)
        {
            return;
        }

        // Only the local player's state is examined at expiry: a ready player goes on to the match
        // even if others are still loading.
        if (!m_isPlayerReady)
        {
            Finish(m_timeoutCallback);
        }
        else if (!m_isLeavingRoom)
        {
            Finish(m_completeCallback);
        }
    }

    public void MarkMeReady()
    {
        // Set before the property is published, because CanGoToGameplay reads this flag and a
        // change callback may arrive during SetProperty.
        m_isPlayerReady = true;
        NetworkedPlayer.FindMe(m_multiplayerManager.GetRoomPlayers())?.SetProperty(m_isPlayerReadyKey, true);
    }

    public bool IsMeReady() => m_isPlayerReady;

    public bool CanGoToGameplay() => !m_isLeavingRoom && m_isPlayerReady && AreAllPlayersDoneLoading();

    /// <summary>
    /// A missing property, or any value other than a boolean true, counts as not ready. An empty
    /// room yields true, which is why CanGoToGameplay also tests the local flag.
    /// </summary>
    public bool AreAllPlayersDoneLoading()
    {
        foreach (NetworkedPlayer player in m_multiplayerManager.GetRoomPlayers())
        {
            if (!player.GetProperties().TryGetValue(m_isPlayerReadyKey, out object? ready) || ready is not true)
            {
                return false;
            }
        }

        return true;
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

    /// <summary>
    /// Reacts only when a player turns ready. With two players, the first change finds the other
    /// one unready and does nothing; the second finds both ready and finishes.
    /// </summary>
    private void OnPlayerPropertiesChanged(NetworkedPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!m_isFinished && changed.TryGetValue(m_isPlayerReadyKey, out object? ready) && ready is true && CanGoToGameplay())
        {
            Finish(m_completeCallback);
        }
    }

    private void Finish(Action? callback)
    {
        // Closed and unsubscribed before the callback runs, so an Update or property change raised
        // from inside it cannot finish a second time.
        m_isFinished = true;
        m_timeoutTimer = -1f;
        m_multiplayerManager.StopListeningForRoomChanges();
        callback?.Invoke();
    }
}
