/*
 * Passes each call to the one strategy given at construction; permission is not checked here, as
 * NotificationsManager does that before scheduling.
 */
using System;

namespace Korvel.Framework;

/// <summary>Schedules and clears local notifications through a platform strategy and logs what it did.</summary>
public class LocalNotificationsManager
{
    private readonly ILocalNotificationsStrategy m_strategy;

    public LocalNotificationsManager(ILocalNotificationsStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        m_strategy = strategy;
    }

    public void ScheduleNotification(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        m_strategy.ScheduleNotification(notification);
        // Logged only after the strategy returns, so a strategy that throws leaves no entry
        // claiming success.
        Debug.Log("Scheduled Notification:\n" + notification);
    }

    public void ClearNotifications()
    {
        m_strategy.ClearNotifications();
        Debug.Log("Cleared Notifications");
    }
}
