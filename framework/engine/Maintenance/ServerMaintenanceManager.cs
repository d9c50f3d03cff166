using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Fetches the remote configuration every five minutes of real time during play and raises
/// <see cref="OnServerMaintenanceEvent"/> after each fetch that finds the maintenance flag set.
/// </summary>
public class ServerMaintenanceManager : IDisposable
{
    public const float CHECK_UPDATE_FREQUENCY = 300f;
    public const string SERVER_MAINTENANCE_KEY = "serverMaintenance";

    private static readonly TimeSpan s_cacheExpiration = TimeSpan.FromMinutes(5);

    private readonly IRemoteConfigDataManager m_remoteConfigDataManager;
    private readonly Func<float> m_funcRealtimeSinceStartup;
    private readonly Action<Dictionary<string, object?>> m_onFetchDataComplete;
    private float m_lastCheckTime;
    private bool m_isDisposed;

    /// <summary>Watches <paramref name="remoteConfigDataManager"/> on the real time of the scene active now.</summary>
    public ServerMaintenanceManager(IRemoteConfigDataManager remoteConfigDataManager)
        // Built on the remote configuration alone: the clock is the active scene's.
        : this(remoteConfigDataManager, RealtimeOf(Scene.Active))
    {
    }

    /// <param name="funcRealtimeSinceStartup">Seconds of real time since the app started.</param>
    public ServerMaintenanceManager(IRemoteConfigDataManager remoteConfigDataManager, Func<float> funcRealtimeSinceStartup)
    {
        ArgumentNullException.ThrowIfNull(remoteConfigDataManager);
        ArgumentNullException.ThrowIfNull(funcRealtimeSinceStartup);
        m_remoteConfigDataManager = remoteConfigDataManager;
        m_funcRealtimeSinceStartup = funcRealtimeSinceStartup;
        m_onFetchDataComplete = OnFetchDataComplete;
        m_remoteConfigDataManager.OnFetchDataCompleteEvent += m_onFetchDataComplete;
    }

    /// <summary>Raised after a fetch that finds the flag set, again after each later one while it stays set.</summary>
    public event Action? OnServerMaintenanceEvent;

    /// <summary>Called every frame by the owner; starts a fetch once five minutes have passed since the last.</summary>
    public void Update(float deltaTime)
    {
        float now = m_funcRealtimeSinceStartup();
        if (now - m_lastCheckTime < CHECK_UPDATE_FREQUENCY)
        {
            return;
        }

        m_lastCheckTime = now;
        m_remoteConfigDataManager.FetchData(s_cacheExpiration);
    }

    public void CheckForServerMaintenance()
    {
        if (IsServerMaintenance(m_remoteConfigDataManager))
        {
            OnServerMaintenanceEvent?.Invoke();
        }
    }

    /// <summary>Stops listening to the source's fetches.</summary>
    public void Dispose()
    {
        if (m_isDisposed)
        {
            return;
        }

        m_isDisposed = true;
        m_remoteConfigDataManager.OnFetchDataCompleteEvent -= m_onFetchDataComplete;
        GC.SuppressFinalize(this);
    }

    /// <summary>The source's boolean maintenance value; absent reads as false.</summary>
    internal static bool IsServerMaintenance(IRemoteConfigDataManager source) => source.GetValue(SERVER_MAINTENANCE_KEY).Convert<bool>();

    private static Func<float> RealtimeOf(Scene scene) => () => (float)scene.Time.RealtimeSinceStartup;

    private void OnFetchDataComplete(Dictionary<string, object?> fetchedData) => CheckForServerMaintenance();
}
