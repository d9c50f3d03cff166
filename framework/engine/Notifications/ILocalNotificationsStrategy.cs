namespace Korvel.Framework;

/// <summary>A platform's scheduling of local notifications.</summary>
public interface ILocalNotificationsStrategy
{
    void ScheduleNotification(Notification notification);

    /// <summary>Cancels every notification of the app, scheduled and shown.</summary>
    void ClearNotifications();
}
