using Engine;

namespace Korvel.Framework;

/// <summary>The notifications manager on Android: one default channel, permission always granted, so nothing ever queues.</summary>
/// <param name="pushNotificationsManager">The push service, or null for none.</param>
/// <param name="notifications">The device's local-notification service the strategies send on.</param>
public class NotificationsManagerAndroid(IPushNotificationsManager? pushNotificationsManager, ILocalNotifications notifications)
    : NotificationsManager(pushNotificationsManager)
{
    public const string c_channelID = "defaultChannel";
    public const string c_channelName = "Default Channel";
    public const string c_channelDescription = "Default Channel";

    // A field initializer runs before the base constructor, which builds the strategies through the methods below.
    private readonly ILocalNotifications m_notifications = notifications ?? throw new System.ArgumentNullException(nameof(notifications));

    /// <summary>On the local-notification service of the scene active now.</summary>
    /// <param name="pushNotificationsManager">The push service, or null for none.</param>
    public NotificationsManagerAndroid(IPushNotificationsManager? pushNotificationsManager)
        // Built with the push service alone, the manager has only the active scene's device to send on.
        : this(pushNotificationsManager, Scene.Active.Platform.Notifications)
    {
    }

    protected override INotificationsStrategy ConstructNotificationsStrategy() =>
        new NotificationsStrategyAndroid(c_channelID, c_channelName, Importance.Default, c_channelDescription, m_notifications);

    protected override ILocalNotificationsStrategy ConstructLocalNotificationsStrategy() =>
        new LocalNotificationsStrategyAndroid(c_channelID, m_notifications);
}
