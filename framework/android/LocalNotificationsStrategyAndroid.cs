using System;
using Engine;

namespace Korvel.Framework;

/// <summary>Schedules notifications on one channel of the platform's local-notification service.</summary>
public class LocalNotificationsStrategyAndroid : ILocalNotificationsStrategy
{
    private readonly string m_channelID;
    private readonly ILocalNotifications m_notifications;

    /// <summary>On the local-notification service of the scene active now.</summary>
    public LocalNotificationsStrategyAndroid(string channelID)
        // A channel name alone names no device: the active scene's service sends.
        : this(channelID, Scene.Active.Platform.Notifications)
    {
    }

    public LocalNotificationsStrategyAndroid(string channelID, ILocalNotifications notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        m_channelID = channelID ?? string.Empty;
        m_notifications = notifications;
    }

    /// <summary>Sends the title, the body as its text and the local fire time; the platform keeps its other defaults.</summary>
    public void ScheduleNotification(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        m_notifications.Schedule(new LocalNotification(notification.id, notification.title, notification.body, notification.date, m_channelID));
    }

    public void ClearNotifications() => m_notifications.CancelAll();
}
