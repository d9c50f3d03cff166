using System;

namespace Korvel.Framework;

/// <summary>
/// Finds a room of players with a similar rating, widening the window on each attempt, and after three
/// failed attempts asks the back end for a room of its own.
/// </summary>
/// <remarks>
/// Main thread only; the owner calls <see cref="Update"/> every frame. The search ends exactly once: in the
/// complete callback, the error callback, or a cancel. An answer that arrives after a cancel leaves the room.
/// </remarks>
public sealed class MultiplayerMatchmaker
{
    public const int c_defaultEloDeviation = 30;
    public const string c_defaultEloKey = "elo";
    public const float c_defaultRetryJoinTime = 5f;
    private const int c_joinAttemptsBeforeCreate = 3;

    private readonly IMultiplayerManager m_multiplayerManager;
    private readonly string m_playerName;
    private readonly int m_elo;
    private readonly bool m_isDebug;
    private readonly int m_eloDeviation;
    private readonly string m_eloKey;
    private readonly float m_retryJoinTime;
    private int m_joinAttemptNum;
    private float m_retryJoinTimer = -1f;
    private bool m_isLeavingRoom;
    private bool m_isSearching;
    private Action? m_completeCallback;
    private Action<string>? m_errorCallback;
    private Action? m_createRoomCompleteCallback;

    public MultiplayerMatchmaker(IMultiplayerManager multiplayerManager, string playerName, int elo, bool isDebug)
        : this(multiplayerManager, playerName, elo, isDebug, c_defaultEloDeviation, c_defaultEloKey, c_defaultRetryJoinTime)
    {
    }

    public MultiplayerMatchmaker(IMultiplayerManager multiplayerManager, string playerName, int elo, bool isDebug, int eloDeviation, string eloKey, float retryJoinTime)
    {
        m_multiplayerManager = multiplayerManager ?? throw new ArgumentNullException(nameof(multiplayerManager));
        m_playerName = playerName ?? string.Empty;
        m_elo = elo;
        m_isDebug = isDebug;
        m_eloDeviation = eloDeviation;
        m_eloKey = eloKey ?? throw new ArgumentNullException(nameof(eloKey));
        m_retryJoinTime = retryJoinTime;
    }

    /// <summary>Whether a search has started and has not yet ended.</summary>
    public bool isSearching => m_isSearching;

    public int joinAttemptNum => m_joinAttemptNum;

    /// <exception cref="InvalidOperationException">A search is already running.</exception>
    public void Start(Action completeCallback, Action<string> errorCallback, Action? createRoomCompleteCallback)
    {
        if (m_isSearching)
        {
            throw new InvalidOperationException("The matchmaker is already searching.");
        }

        m_completeCallback = completeCallback ?? throw new ArgumentNullException(nameof(completeCallback));
        m_errorCallback = errorCallback ?? throw new ArgumentNullException(nameof(errorCallback));
        m_createRoomCompleteCallback = createRoomCompleteCallback;
        m_isSearching = true;
        m_isLeavingRoom = false;
        m_joinAttemptNum = 0;
        m_retryJoinTimer = -1f;
        m_multiplayerManager.SetName(m_playerName);
        if (m_multiplayerManager.IsConnected())
        {
            AttemptJoin();
        }
        else
        {
            m_multiplayerManager.Connect(OnConnected, Fail);
        }
    }

    public void Update(float deltaTime)
    {
        if (!m_isSearching || m_retryJoinTimer <= 0f)
        {
            return;
        }

        m_retryJoinTimer -= deltaTime;
        if (m_retryJoinTimer <= 0f)
        {
            m_retryJoinTimer = -1f;
            AttemptJoin();
        }
    }

    /// <summary>Stops the search for good: no further attempt is made and a room already reached is left.</summary>
    public void Cancel(Action completeCallback, Action<string> errorCallback)
    {
        m_isSearching = false;
        m_retryJoinTimer = -1f;
        if (m_isLeavingRoom)
        {
            return;
        }

        LeaveRoom(completeCallback, errorCallback);
    }

    public void LeaveRoom(Action completeCallback, Action<string> errorCallback)
    {
        m_isLeavingRoom = true;
        m_multiplayerManager.LeaveRoom(completeCallback, errorCallback);
    }

    public void DebugCreateRoom()
    {
        if (m_isDebug && m_isSearching)
        {
            m_retryJoinTimer = -1f;
            CreateRoom();
        }
    }

    private void OnConnected()
    {
        if (m_isSearching)
        {
            AttemptJoin();
        }
    }

    private void AttemptJoin()
    {
        m_joinAttemptNum++;
        long window = (long)m_eloDeviation * m_joinAttemptNum;
        m_multiplayerManager.JoinPVPRoom(
            SaturatingMath.ToInt(m_elo - window),
            SaturatingMath.ToInt(m_elo + window),
            OnRoomReached,
            OnJoinFailed);
    }

    private void OnJoinFailed(string error)
    {
        if (!m_isSearching)
        {
            return;
        }

        if (m_joinAttemptNum >= c_joinAttemptsBeforeCreate)
        {
            CreateRoom();
        }
        else
        {
            m_retryJoinTimer = m_retryJoinTime;
        }
    }

    private void CreateRoom() => m_multiplayerManager.CreatePVPRoom(m_elo, OnRoomCreated, Fail);

    private void OnRoomCreated()
    {
        if (!m_isSearching)
        {
            LeaveLateRoom();
            return;
        }

        m_createRoomCompleteCallback?.Invoke();
        OnRoomReached();
    }

    private void OnRoomReached()
    {
        if (!m_isSearching)
        {
            LeaveLateRoom();
            return;
        }

        m_isSearching = false;
        NetworkedPlayer.FindMe(m_multiplayerManager.GetRoomPlayers())?.SetProperty(m_eloKey, m_elo);
        m_completeCallback!();
    }

    // A room reached after a cancel is nobody's: leave it so no other player waits in it.
    private void LeaveLateRoom() => m_multiplayerManager.LeaveRoom(static () => { }, static _ => { });

    private void Fail(string error)
    {
        if (!m_isSearching)
        {
            return;
        }

        m_isSearching = false;
        m_errorCallback!(error);
    }
}
