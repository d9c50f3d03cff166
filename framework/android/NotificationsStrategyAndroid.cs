using System;
using Engine;

namespace Korvel.Framework;

/// <summary>Permission and the one channel on Android: permission is always granted; the channel is registered at construction.</summary>
public class NotificationsStrategyAndroid : INotificationsStrategy
{
    private readonly string m_channelID = string.Empty;
    private readonly string m_channelName = string.Empty;
    private readonly Importance m_channelImportance = Importance.Default;
    private readonly string m_channelDescription = string.Empty;
    private readonly ILocalNotifications m_notifications;

    /// <summary>On the local-notification service of the scene active now.</summary>
    public NotificationsStrategyAndroid(string channelID, string channelName, Importance channelImportance, string channelDescription)
        // The channel's four values name no device: the active scene's service sends.
        : this(channelID, channelName, channelImportance, channelDescription, Scene.Active.Platform.Notifications)
    {
    }

    public NotificationsStrategyAndroid(string channelID, string channelName, Importance channelImportance, string channelDescription, ILocalNotifications notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        m_channelID = channelID ?? string.Empty;
        m_channelName = channelName ?? string.Empty;
        m_channelImportance = channelImportance;
        m_channelDescription = channelDescription ?? string.Empty;
        m_notifications = notifications;
        RegisterNotificationChannel();
    }

    public Importance channelImportance => m_channelImportance;

    public bool HasPermissions() => true;

    public void RequestPermissions(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(true);
    }

    /// <summary>
    /// Registers the channel; the engine's service carries id, name and description, and the platform
    /// keeps its defaults for the rest (no badge, lights or vibration, private on the lock screen).
    /// </summary>
    public void RegisterNotificationChannel() => m_notifications.RegisterChannel(m_channelID, m_channelName, m_channelDescription);
}
