using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.Desktop;

/// <summary>
/// Local notifications on the desktop: kept in a JSON file in the persistent-data folder and shown through the
/// desktop's notification service on the session bus when they fall due while the game runs; one that fell due
/// while the game was closed is shown at the next start. With no session bus it logs once and does nothing.
/// </summary>
/// <remarks>
/// Everything but the bus traffic runs on the main thread: the host calls <see cref="Poll"/> each frame, which
/// costs one comparison and allocates nothing until a notification is due.
/// </remarks>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    /// <summary>The file in the persistent-data folder that keeps the scheduled notifications.</summary>
    public const string FileName = "notifications.json";

    /// <summary>The environment variable that gives the session bus's address.</summary>
    public const string BusAddressVariable = "DBUS_SESSION_BUS_ADDRESS";

    private readonly string m_filePath;
    private readonly EngineLog m_log;
    private readonly NotificationBus? m_bus;
    private readonly List<LocalNotification> m_scheduled;
    private long m_earliestDueTicks = long.MaxValue;
    private bool m_isBrokenNoted;

    /// <param name="filePath">The file that keeps scheduled notifications between runs.</param>
    /// <param name="busAddress">The session bus's address; null or empty when there is none.</param>
    /// <param name="appName">The name the desktop shows as the notifications' sender.</param>
    public DesktopNotifications(string filePath, string? busAddress, string appName, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(appName);
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        m_filePath = filePath;
        if (string.IsNullOrEmpty(busAddress))
        {
            // NOTE: the file is left alone, so what was scheduled shows on a later run that has a bus.
            m_scheduled = new List<LocalNotification>();
            m_log.Log($"There is no session bus ({BusAddressVariable} is not set): desktop notifications are off.");
            return;
        }

        m_scheduled = NotificationStore.Load(filePath, log);
        m_scheduled.Sort(CompareFireTimes);
        m_bus = new NotificationBus(busAddress, appName);
        UpdateEarliestDue();
    }

    /// <summary>False when there is no session bus or it was lost; then nothing is kept or shown.</summary>
    public bool IsEnabled => m_bus is not null && !m_bus.IsBroken;

    /// <summary>The notifications waiting for their time, earliest first.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => m_scheduled;

    /// <summary>The service on the session bus of this process's environment, keeping its file in the persistent-data folder.</summary>
    public static DesktopNotifications Create(Folders folders, string appName, EngineLog log)
        => Create(folders, appName, log, Environment.GetEnvironmentVariable);

    /// <summary>As the other factory, with the environment read through <paramref name="getVariable"/>.</summary>
    public static DesktopNotifications Create(Folders folders, string appName, EngineLog log, Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(getVariable);
        return new DesktopNotifications(Path.Combine(folders.PersistentDataPath, FileName), getVariable(BusAddressVariable), appName, log);
    }

    /// <summary>The desktop has no channels: every notification goes to the one notification service.</summary>
    public void RegisterChannel(string id, string name, string description)
    {
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsEnabled)
        {
            return;
        }

        // Kept sorted, so the due check looks at the first one only; equal times keep their order.
        int index = m_scheduled.Count;
        while (index > 0 && m_scheduled[index - 1].FireTime.Ticks > notification.FireTime.Ticks)
        {
            index--;
        }

        m_scheduled.Insert(index, notification);
        NotificationStore.Save(m_filePath, m_scheduled, m_log);
        UpdateEarliestDue();
    }

    /// <summary>Drops every scheduled notification and closes the shown ones.</summary>
    public void CancelAll()
    {
        if (!IsEnabled)
        {
            return;
        }

        m_scheduled.Clear();
        NotificationStore.Save(m_filePath, m_scheduled, m_log);
        UpdateEarliestDue();
        m_bus!.CloseShown();
    }

    /// <summary>Shows what fell due by <paramref name="now"/> (the local wall clock) and passes on the bus's reports.</summary>
    /// <remarks>Main thread, once per frame.</remarks>
    public void Poll(DateTime now)
    {
        if (m_bus is null)
        {
            return;
        }

        while (m_bus.TryTakeMessage(out LogKind kind, out string text))
        {
            m_log.Write(text, string.Empty, kind);
        }

        if (m_bus.IsBroken)
        {
            NoteBroken();
            return;
        }

        if (now.Ticks < m_earliestDueTicks)
        {
            return;
        }

        int due = 0;
        while (due < m_scheduled.Count && m_scheduled[due].FireTime.Ticks <= now.Ticks)
        {
            m_bus.Show(m_scheduled[due]);
            due++;
        }

        m_scheduled.RemoveRange(0, due);
        NotificationStore.Save(m_filePath, m_scheduled, m_log);
        UpdateEarliestDue();
    }

    public void Dispose() => m_bus?.Dispose();

    private static int CompareFireTimes(LocalNotification a, LocalNotification b) => a.FireTime.Ticks.CompareTo(b.FireTime.Ticks);

    private void UpdateEarliestDue() => m_earliestDueTicks = m_scheduled.Count > 0 ? m_scheduled[0].FireTime.Ticks : long.MaxValue;

    private void NoteBroken()
    {
        // The bus reported why; the list is dropped from memory but stays in the file for a later run.
        if (!m_isBrokenNoted)
        {
            m_isBrokenNoted = true;
            m_scheduled.Clear();
            UpdateEarliestDue();
        }
    }
}
