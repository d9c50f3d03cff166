using Engine;

namespace Korvel.Framework;

/// <summary>The notifications manager on Android: one default channel, permission always granted, so nothing ever queues.</summary>
public class NotificationsManagerAndroid : NotificationsManager
{
    public const string c_channelID = "defaultChannel";
    public const string c_channelName = "Default Channel";
    public const string c_channelDescription = "Default Channel";

    /// <summary>On the local-notification service of the scene active now.</summary>
    /// <param name="pushNotificationsManager">The push service, or null for none.</param>
    public NotificationsManagerAndroid(IPushNotificationsManager? pushNotificationsManager)
        : base(pushNotificationsManager)
    {
    }

    protected override INotificationsStrategy ConstructNotificationsStrategy() =>
        new NotificationsStrategyAndroid(c_channelID, c_channelName, Importance.Default, c_channelDescription, Scene.Active.Platform.Notifications);

    protected override ILocalNotificationsStrategy ConstructLocalNotificationsStrategy() =>
        new LocalNotificationsStrategyAndroid(c_channelID, Scene.Active.Platform.Notifications);
}
