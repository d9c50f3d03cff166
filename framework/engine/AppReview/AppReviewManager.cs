using System;
using Engine;

namespace Korvel.Framework;

/// <summary>Whether to ask the player for a review: never asked, or asked on an older version of the app.</summary>
public sealed class AppReviewManager
{
    private readonly AppReviewUserData m_data;
    private readonly Version m_currentVersion;

    /// <summary>The app's version comes from the active scene's device.</summary>
    public AppReviewManager(AppReviewUserData data)
        : this(data, Scene.Active.Platform.Device.AppVersion)
    {
    }

    /// <exception cref="FormatException">The version is not two to four dotted numbers.</exception>
    public AppReviewManager(AppReviewUserData data, string currentVersion)
    {
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        m_currentVersion = Version.Parse(currentVersion);
    }

    public bool CanPromptRating() => m_data.lastPromptedVersion is null || m_currentVersion > m_data.lastPromptedVersion;

    /// <summary>Records the app's version; the platform's review page is the caller's to open on the desktop.</summary>
    public void PromptRating()
    {
        m_data.lastPromptedVersion = m_currentVersion;
        Debug.Log("App review not implemented");
    }

    public void ResetRating() => m_data.lastPromptedVersion = null;
}
