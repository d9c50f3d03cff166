using System;

namespace Korvel.Framework;

/// <summary>A push-notification service the owner may supply.</summary>
public interface IPushNotificationsManager
{
    event Action<string> OnTokenReceivedEvent;

    event Action<string> OnMessageReceivedEvent;
}
