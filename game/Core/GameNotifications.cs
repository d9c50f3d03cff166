using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game's side of the device's notifications: the local notification that tells the player of the next rotation
/// of symbols, and the push token and messages, which are only logged.
/// </summary>
/// <remarks>Main thread only. Attached by the boot step that builds the notifications manager, detached at teardown.</remarks>
internal sealed class GameNotifications
{
    private readonly Action<string> m_onPushTokenReceived;
    private readonly Action<string> m_onPushNotificationReceived;
    private NotificationsManager? m_notifications;
    private LocalizationManager? m_texts;

    public GameNotifications()
    {
        m_onPushTokenReceived = OnPushTokenReceived;
        m_onPushNotificationReceived = OnPushNotificationReceived;
        onSymbolsRotation = OnSymbolsRotation;
    }

    /// <summary>The handler of the symbols manager's rotation event, made once.</summary>
    public Action<List<SymbolData?>, long> onSymbolsRotation { get; }

    /// <summary>Hears the push events of <paramref name="notifications"/>; rotation notices are sent through it, in the texts' language.</summary>
    public void Attach(NotificationsManager notifications, LocalizationManager texts)
    {
        Detach();
        m_notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
        m_texts = texts ?? throw new ArgumentNullException(nameof(texts));
        notifications.OnPushNotificationTokenReceivedEvent += m_onPushTokenReceived;
        notifications.OnPushNotificationMessageReceivedEvent += m_onPushNotificationReceived;
    }

    /// <summary>Stops hearing the push events; nothing when none is attached.</summary>
    public void Detach()
    {
        if (m_notifications is { } notifications)
        {
            notifications.OnPushNotificationTokenReceivedEvent -= m_onPushTokenReceived;
            notifications.OnPushNotificationMessageReceivedEvent -= m_onPushNotificationReceived;
        }

        m_notifications = null;
    }

    public void OnPushTokenReceived(string token) => Korvel.Framework.Debug.Log("push token received: " + token);

    public void OnPushNotificationReceived(string message) => Korvel.Framework.Debug.Log("push notification received: " + message);

    /// <summary>Tells the player when the next rotation of symbols is due, asking for the right to notify first.</summary>
    private void OnSymbolsRotation(List<SymbolData?> symbols, long nextCheckTicks)
    {
        if (m_notifications is not { } notifications || m_texts is not { } texts)
        {
            throw new InvalidOperationException("The symbols rotated before the notifications manager was built.");
        }

        if (!notifications.HasPermissions())
        {
            notifications.RequestPermissions();
        }

        notifications.ScheduleLocalNotification(new Notification(
            GameManager.ROTATION_NOTIFICATION_ID,
            texts.Localize(GameManager.ROTATION_NOTIFICATION_TITLE_KEY),
            texts.Localize(GameManager.ROTATION_NOTIFICATION_BODY_KEY),
            nextCheckTicks,
            string.Empty,
            string.Empty,
            string.Empty));
    }
}
