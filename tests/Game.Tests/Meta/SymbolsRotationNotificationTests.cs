/*
 * Runs a game to its slot screen and checks that a symbols rotation schedules one local
 * notification for the given time, whether permission is already there or granted after a request.
 * AskingStrategy keeps the permission callback until the test invokes it, so the state between
 * request and answer can be inspected. StandInNotificationsManager gives the notifier that
 * strategy together with an Android scheduling strategy over the host's recording device, whose
 * Scheduled list the test reads back.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Meta;

[Collection(GamePacksCollection.Name)]
public sealed class SymbolsRotationNotificationTests
{
    private readonly GamePacks m_packs;

    public SymbolsRotationNotificationTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>A device that may or may not allow notifying yet; it answers a request only when told.</summary>
    private sealed class AskingStrategy : INotificationsStrategy
    {
        public bool Allowed { get; set; }

        public int Requests { get; private set; }

        public Action<bool>? Pending { get; private set; }

        public bool HasPermissions() => Allowed;

        public void RequestPermissions(Action<bool> callback)
        {
            Requests++;
            Pending = callback;
        }

        public void RegisterNotificationChannel()
        {
        }
    }

    private sealed class StandInNotificationsManager : NotificationsManager
    {
        // The base builds the strategies before this class's constructor body runs.
        [ThreadStatic]
        private static ILocalNotifications? s_nextNotifications;

        private StandInNotificationsManager()
            : base(null)
        {
        }

        /// <summary>
        /// Assigned by ConstructNotificationsStrategy during the base constructor. The null
        /// initializer does not undo that, because C# runs a class's property initializers before
        /// its base constructor; an assignment in the constructor body would.
        /// </summary>
        public AskingStrategy Strategy { get; private set; } = null!;

        /// <summary>
        /// Fills the thread-static slot before constructing, because
        /// ConstructLocalNotificationsStrategy reads it from inside the base constructor. Both
        /// steps must stay on one thread and in this order.
        /// </summary>
        public static StandInNotificationsManager On(ILocalNotifications notifications)
        {
            s_nextNotifications = notifications;
            return new StandInNotificationsManager();
        }

        protected override INotificationsStrategy ConstructNotificationsStrategy() => Strategy = new AskingStrategy();

        protected override ILocalNotificationsStrategy ConstructLocalNotificationsStrategy() =>
            new LocalNotificationsStrategyAndroid("test", s_nextNotifications!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARotationSchedulesItsNotificationAtTheNextChecksTimeAskingForPermissionOnlyWhenMissing(bool allowed)
    {
        using GameRun run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        var device = (RecordingNotifications)run.Host.Platform.Notifications;
        // Drops whatever startup may have scheduled, so that Assert.Single below counts the
        // rotation's notification alone.
        device.Scheduled.Clear();
        StandInNotificationsManager notifications = StandInNotificationsManager.On(device);
        notifications.Strategy.Allowed = allowed;
        LocalizationManager localization = run.Manager.localizationManager!;
        var notifier = new SymbolsRotationNotifier(notifications, localization);
        // These local ticks are compared unchanged with FireTime.Ticks at the end, so a conversion
        // to UTC on the way would fail wherever the local offset is not zero.
        long next = new DateTime(2027, 1, 2, 9, 30, 0, DateTimeKind.Local).Ticks;

        notifier.OnSymbolsRotation(new List<SymbolData?>(), next);
        if (!allowed)
        {
            Assert.Equal(1, notifications.Strategy.Requests);
            Assert.Empty(device.Scheduled);
            // Allowed is raised before the callback runs, so HasPermissions and the callback's
            // argument agree whichever of them is consulted while scheduling.
            notifications.Strategy.Allowed = true;
            notifications.Strategy.Pending!(true);
        }
        else
        {
            Assert.Equal(0, notifications.Strategy.Requests);
        }

        LocalNotification scheduled = Assert.Single(device.Scheduled);
        Assert.Equal("LocalNotification-SymbolsRotation", scheduled.Id);
        Assert.Equal(localization.Localize("SYMBOLS_ROTATION_NOTIFICATION_TITLE"), scheduled.Title);
        Assert.Equal(localization.Localize("SYMBOLS_ROTATION_NOTIFICATION_BODY"), scheduled.Text);
        Assert.Equal("New symbols are here!", scheduled.Title);
        Assert.Equal(next, scheduled.FireTime.Ticks);
    }
}
