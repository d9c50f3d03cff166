using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// The front of local and push notifications. Local notifications asked for before the player allowed
/// notifications wait in order until a grant; each platform subclass supplies the two strategies.
/// </summary>
public abstract class NotificationsManager : IDisposable
{
    private readonly INotificationsStrategy m_strategy;
    private readonly LocalNotificationsManager m_localNotificationsManager;
    private readonly IPushNotificationsManager? m_pushNotificationsManager;
    private readonly Queue<Notification> m_queuedNotifications = new();
    private readonly Action<bool> m_onPermissionsAnswered;
    private readonly Action<string> m_onPushTokenReceived;
    private readonly Action<string> m_onPushMessageReceived;
    private bool m_isDisposed;

    /// <param name="pushNotificationsManager">The push service whose events are passed on, or null for none.</param>
    protected NotificationsManager(IPushNotificationsManager? pushNotificationsManager)
    {
        // NOTE: the strategies are built here, before a subclass's own fields are set; they may use only the platform.
        m_strategy = ConstructNotificationsStrategy();
        m_localNotificationsManager = new LocalNotificationsManager(ConstructLocalNotificationsStrategy());
        m_pushNotificationsManager = pushNotificationsManager;
        m_onPermissionsAnswered = OnPermissionsAnswered;
        m_onPushTokenReceived = token => OnPushNotificationTokenReceivedEvent?.Invoke(token);
        m_onPushMessageReceived = message => OnPushNotificationMessageReceivedEvent?.Invoke(message);
        if (m_pushNotificationsManager is not null)
        {
            m_pushNotificationsManager.OnTokenReceivedEvent += m_onPushTokenReceived;
            m_pushNotificationsManager.OnMessageReceivedEvent += m_onPushMessageReceived;
        }
    }

    /// <summary>Raised with each token the push service hands over.</summary>
    public event Action<string>? OnPushNotificationTokenReceivedEvent;

    /// <summary>Raised with each message the push service hands over.</summary>
    public event Action<string>? OnPushNotificationMessageReceivedEvent;

    /// <summary>How many local notifications wait for permission.</summary>
    public int queuedNotificationCount => m_queuedNotifications.Count;

    public bool HasPermissions() => m_strategy.HasPermissions();

    /// <summary>Asks for permission; a grant registers the channel and sends what waited.</summary>
    public void RequestPermissions() => m_strategy.RequestPermissions(m_onPermissionsAnswered);

    /// <summary>Schedules at once when notifying is allowed, else queues until a grant.</summary>
    public void ScheduleLocalNotification(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (HasPermissions())
        {
            m_localNotificationsManager.ScheduleNotification(notification);
        }
        else
        {
            m_queuedNotifications.Enqueue(notification);
        }
    }

    /// <summary>Cancels the platform's notifications and drops the waiting ones.</summary>
    public void ClearLocalNotifications()
    {
        m_localNotificationsManager.ClearNotifications();
        m_queuedNotifications.Clear();
    }

    public void RegisterNotificationChannel() => m_strategy.RegisterNotificationChannel();

    /// <summary>Sends the waiting notifications in the order they were asked for, once notifying is allowed.</summary>
    public void ScheduleQueuedLocalNotifications()
    {
        if (!HasPermissions())
        {
            return;
        }

        while (m_queuedNotifications.Count > 0)
        {
            m_localNotificationsManager.ScheduleNotification(m_queuedNotifications.Dequeue());
        }
    }

    /// <summary>Stops passing on the push service's events.</summary>
    public void Dispose()
    {
        if (m_isDisposed)
        {
            return;
        }

        m_isDisposed = true;
        if (m_pushNotificationsManager is not null)
        {
            m_pushNotificationsManager.OnTokenReceivedEvent -= m_onPushTokenReceived;
            m_pushNotificationsManager.OnMessageReceivedEvent -= m_onPushMessageReceived;
        }

        GC.SuppressFinalize(this);
    }

    protected abstract INotificationsStrategy ConstructNotificationsStrategy();

    protected abstract ILocalNotificationsStrategy ConstructLocalNotificationsStrategy();

    private void OnPermissionsAnswered(bool granted)
    {
        if (!granted)
        {
            return;
        }

        RegisterNotificationChannel();
        ScheduleQueuedLocalNotifications();
    }
}
