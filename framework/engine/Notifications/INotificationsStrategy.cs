using System;

namespace Korvel.Framework;

/// <summary>A platform's permission to notify and its notification channel.</summary>
public interface INotificationsStrategy
{
    bool HasPermissions();

    /// <summary>Asks the player; <paramref name="callback"/> gets the answer.</summary>
    void RequestPermissions(Action<bool> callback);

    void RegisterNotificationChannel();
}
