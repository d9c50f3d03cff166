using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>Tells the player when the next rotation of symbols is due, by a local notification at its time.</summary>
public sealed class SymbolsRotationNotifier
{
    public const string NOTIFICATION_ID = "LocalNotification-SymbolsRotation";
    public const string TITLE_KEY = "SYMBOLS_ROTATION_NOTIFICATION_TITLE";
    public const string BODY_KEY = "SYMBOLS_ROTATION_NOTIFICATION_BODY";

    private readonly NotificationsManager m_notificationsManager;
    private readonly LocalizationManager m_localizationManager;

    public SymbolsRotationNotifier(NotificationsManager notificationsManager, LocalizationManager localizationManager)
    {
        m_notificationsManager = notificationsManager ?? throw new ArgumentNullException(nameof(notificationsManager));
        m_localizationManager = localizationManager ?? throw new ArgumentNullException(nameof(localizationManager));
    }

    /// <summary>The handler of the symbols manager's rotation event; the timestamp is the next check's, in local-clock ticks.</summary>
    public void OnSymbolsRotation(List<SymbolData?> symbols, long nextCheckTimestamp)
    {
        if (!m_notificationsManager.HasPermissions())
        {
            m_notificationsManager.RequestPermissions();
        }

        m_notificationsManager.ScheduleLocalNotification(new Notification(
            NOTIFICATION_ID,
            m_localizationManager.Localize(TITLE_KEY),
            m_localizationManager.Localize(BODY_KEY),
            nextCheckTimestamp,
            string.Empty,
            string.Empty,
            string.Empty));
    }
}
