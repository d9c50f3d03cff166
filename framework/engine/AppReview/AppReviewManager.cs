using System;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Decides when the player is asked for a review: until they agree once, and after that again only when
/// the app's version has gone up. On a desktop the review page is an address given by the game.
/// </summary>
public sealed class AppReviewManager
{
    private readonly AppReviewUserData m_data;
    private readonly Version m_currentVersion;
    private readonly IPlatform m_platform;
    private readonly string? m_reviewUrl;

    /// <summary>Reads the app's version from <paramref name="platform"/> (the active scene's when null).</summary>
    /// <param name="reviewUrl">The page a desktop opens for the review; without one the request is only logged.</param>
    /// <exception cref="FormatException">The app's version does not parse.</exception>
    public AppReviewManager(AppReviewUserData data, string? reviewUrl = null, IPlatform? platform = null)
    {
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        // Built with the player's data alone, the manager has only the active scene's platform (the game passes its own).
        m_platform = platform ?? Scene.Active.Platform;
        m_currentVersion = AppVersions.Parse(m_platform.Device.AppVersion);
        m_reviewUrl = reviewUrl;
    }

    public Version currentVersion => m_currentVersion;

    /// <summary>True when the player was never asked, or was last asked on a lower version.</summary>
    public bool CanPromptRating() =>
        m_data.lastPromptedVersion is null || m_currentVersion > m_data.lastPromptedVersion;

    /// <summary>Records the current version and opens the platform's review page.</summary>
    public void PromptRating()
    {
        m_data.lastPromptedVersion = m_currentVersion;
        DeviceInfo device = m_platform.Device;
        switch (device.Platform)
        {
            case RuntimePlatform.Android:
                m_platform.OpenUrl(AppUpdateManager.c_androidStoreUrlPrefix + device.AppIdentifier + "/");
                break;
            case RuntimePlatform.IPhone:
                // NOTE: the engine offers no in-app review dialog, so the store page stands in for it.
                m_platform.OpenUrl(string.Format(System.Globalization.CultureInfo.InvariantCulture, AppUpdateManager.c_iosStoreUrlFormat, device.AppIdentifier));
                break;
            default:
                if (string.IsNullOrEmpty(m_reviewUrl))
                {
                    Debug.Log("App review not implemented");
                }
                else
                {
                    m_platform.OpenUrl(m_reviewUrl);
                }

                break;
        }
    }

    /// <summary>Forgets the last request, so the player is asked again.</summary>
    public void ResetRating() => m_data.lastPromptedVersion = null;
}
