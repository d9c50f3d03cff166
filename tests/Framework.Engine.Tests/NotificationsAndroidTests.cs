/*
 * Checks the Android notifications manager against a recording platform, both by what it passes to
 * that platform and by what it logs. The manager is given no platform and no logger: it finds them
 * in shared state, so the HeadlessHost must be built before it and the logger swapped around it.
 * LogCapture does the swap, which affects the whole process, and therefore classes using it belong
 * in the non-parallel collection declared here.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

/// <summary>The framework's logger is process-wide, so tests that replace it run alone in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkLoggerCollection
{
    /// <summary>
    /// Shared by the definition and the Collection attribute, because xUnit joins the two by this
    /// string.
    /// </summary>
    public const string Name = "Framework logger";
}

[Collection(FrameworkLoggerCollection.Name)]
public sealed class NotificationsAndroidTests
{
    [Fact]
    public void TheChannelIsRegisteredAndANotificationIsScheduledAndLoggedAtOnce()
    {
        var host = new HeadlessHost();
        // The time travels as ticks and must come out as the same DateTime on the platform side.
        var fireTime = new DateTime(2030, 5, 17, 9, 30, 0, DateTimeKind.Local);
        var notification = new Notification("LocalNotification-SymbolsRotation", "New symbols", "Come and spin", fireTime.Ticks, string.Empty, string.Empty, string.Empty);
        List<string> lines = CaptureLog(() =>
        {
            var manager = new NotificationsManagerAndroid(null);
            Assert.True(manager.HasPermissions());
            manager.ScheduleLocalNotification(notification);
            // Permission is already held, so the notification goes straight to the platform and
            // nothing waits in the queue.
            Assert.Equal(0, manager.queuedNotificationCount);
        });

        var platform = (RecordingNotifications)host.Platform.Notifications;
        Assert.Equal(new[] { "defaultChannel" }, platform.Channels);
        LocalNotification sent = Assert.Single(platform.Scheduled);
        Assert.Equal(new LocalNotification("LocalNotification-SymbolsRotation", "New symbols", "Come and spin", fireTime, "defaultChannel"), sent);

        string logged = Assert.Single(lines);
        Assert.StartsWith("Scheduled Notification:\n[Notification]\nid:LocalNotification-SymbolsRotation\ntitle:New symbols\nbody:Come and spin\n", logged, StringComparison.Ordinal);
        // The check stops at "date:", so the way the date itself is written is left open.
        Assert.Contains($"\nticks:{fireTime.Ticks}\nsubTitle:\ncategoryID:\nthreadID:\ndate:", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void ClearingCancelsThePlatformsNotificationsAndLogsIt()
    {
        var host = new HeadlessHost();
        List<string> lines = CaptureLog(() =>
        {
            var manager = new NotificationsManagerAndroid(null);
            manager.ScheduleLocalNotification(new Notification("a", "t", "b", DateTime.Now.Ticks, "", "", ""));
            manager.ClearLocalNotifications();
        });

        Assert.Empty(((RecordingNotifications)host.Platform.Notifications).Scheduled);
        // Scheduling logs a line too, so the clear message is looked for at the end of the list.
        Assert.Equal("Cleared Notifications", lines[^1]);
    }

    private static List<string> CaptureLog(Action action) => LogCapture.Lines(action);
}

/// <summary>Runs an action with a logger that keeps every message, whatever its level, and gives them back.</summary>
internal static class LogCapture
{
    /// <summary>
    /// Runs the action synchronously on the calling thread. The finally block puts the previous
    /// logger back even when an assertion inside the action throws; the exception then goes on to
    /// the test and no lines are returned.
    /// </summary>
    public static List<string> Lines(Action action)
    {
        ILogger previous = Debug.logger;
        var logger = new ListLogger();
        Debug.SetLogger(logger);
        try
        {
            action();
        }
        finally
        {
            Debug.SetLogger(previous);
        }

        return logger.Lines;
    }

    /// <summary>
    /// The four levels go into one list in call order, so a test sees the sequence of messages but
    /// not their level.
    /// </summary>
    private sealed class ListLogger : ILogger
    {
        public List<string> Lines { get; } = new();

        public void Log(string message) => Lines.Add(message);

        public void LogWarning(string message) => Lines.Add(message);

        public void LogError(string message) => Lines.Add(message);

        public void LogException(string message) => Lines.Add(message);
    }
}
