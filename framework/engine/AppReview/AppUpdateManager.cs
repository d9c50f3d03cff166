using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Compares the app's version with the minimum the remote configuration asks for, fetching fresh values
/// at most every <see cref="CHECK_UPDATE_FREQUENCY"/> seconds of real time, and can open the store.
/// </summary>
/// <remarks>Main thread only. Dispose unsubscribes from the remote configuration.</remarks>
public sealed class AppUpdateManager : IDisposable
{
    public const float CHECK_UPDATE_FREQUENCY = 300f;
    public const string c_androidStoreUrlPrefix = "market://details?id=";
    public const string c_iosStoreUrlFormat = "itms-apps:itunes.apple.com/app/{0}";

    private static readonly TimeSpan s_cacheExpiration = TimeSpan.FromMinutes(5);

    private readonly IRemoteConfigDataManager m_remoteConfigDataManager;
    private readonly Version m_currentVersion;
    private readonly IPlatform m_platform;
    private readonly FrameTime m_time;
    private readonly Action<Dictionary<string, object?>> m_onFetchDataComplete;
    private double m_lastCheckTime;

    /// <summary>Raised after a fetch when the app is older than the required version.</summary>
    public event Action? OnUpdateRequiredEvent;

    /// <summary>Reads the version from <paramref name="platform"/> and real time from <paramref name="time"/> (the active scene's when null).</summary>
    /// <exception cref="FormatException">The app's version does not parse.</exception>
    public AppUpdateManager(IRemoteConfigDataManager remoteConfigDataManager, IPlatform? platform = null, FrameTime? time = null)
    {
        m_remoteConfigDataManager = remoteConfigDataManager ?? throw new ArgumentNullException(nameof(remoteConfigDataManager));
        // Built on the remote configuration alone, the manager has only the active scene's platform and clock.
        m_platform = platform ?? Scene.Active.Platform;
        m_time = time ?? Scene.Active.Time;
        m_currentVersion = AppVersions.Parse(m_platform.Device.AppVersion);
        m_onFetchDataComplete = OnFetchDataComplete;
        m_remoteConfigDataManager.OnFetchDataCompleteEvent += m_onFetchDataComplete;
    }

    /// <summary>Call every frame; asks for fresh values once the check interval has passed.</summary>
    public void Update(float deltaTime)
    {
        double now = m_time.RealtimeSinceStartup;
        if (now - m_lastCheckTime < CHECK_UPDATE_FREQUENCY)
        {
            return;
        }

        m_lastCheckTime = now;
        m_remoteConfigDataManager.FetchData(s_cacheExpiration);
    }

    /// <summary>
    /// True when the remote configuration names a required version above the app's. An empty value requires
    /// none; so does one that is not a version, which is logged, since a bad remote value must not lock players out.
    /// </summary>
    public bool IsUpdateRequired()
    {
        string key = GetRequiredVersionKey();
        string? text = m_remoteConfigDataManager.GetValue(key)?.ToString();
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (!Version.TryParse(text, out Version? required))
        {
            Debug.LogWarning($"The remote configuration's \"{key}\" is '{text}', not a version of two to four dotted numbers; no update is required.");
            return false;
        }

        return m_currentVersion < required;
    }

    /// <summary>Raises <see cref="OnUpdateRequiredEvent"/> when an update is required.</summary>
    public void CheckForAppUpdate()
    {
        if (IsUpdateRequired())
        {
            OnUpdateRequiredEvent?.Invoke();
        }
    }

    /// <summary>The remote configuration key of the required version for this platform.</summary>
    public string GetRequiredVersionKey() => m_platform.Device.Platform switch
    {
        RuntimePlatform.IPhone => "iOSRequiredVersion",
        RuntimePlatform.Android => "googleRequiredVersion",
        _ => "RequiredVersion",
    };

    /// <summary>Opens the app's store page; a desktop has none and only logs.</summary>
    public void UpdateApp()
    {
        DeviceInfo device = m_platform.Device;
        switch (device.Platform)
        {
            case RuntimePlatform.Android:
                m_platform.OpenUrl(c_androidStoreUrlPrefix + device.AppIdentifier + "/");
                break;
            case RuntimePlatform.IPhone:
                m_platform.OpenUrl(string.Format(CultureInfo.InvariantCulture, c_iosStoreUrlFormat, device.AppIdentifier));
                break;
            default:
                Debug.Log("Opened app store to update app");
                break;
        }
    }

    public void Dispose() => m_remoteConfigDataManager.OnFetchDataCompleteEvent -= m_onFetchDataComplete;

    private void OnFetchDataComplete(Dictionary<string, object?> fetchedData) => CheckForAppUpdate();
}
