/*
 * Checks the part of NotificationsManager that is common to all platforms: queueing until
 * permission is granted, clearing, and passing push events on. StubManager supplies stub
 * strategies in place of platform ones, and tests steer them through its Permissions and Local
 * properties. The stubs answer synchronously, so the effect of a call can be checked as soon as it
 * returns.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class NotificationsManagerTests
{
    [Fact]
    public void NotificationsWaitInOrderForAGrantAndAreSentInThatOrder()
    {
        var manager = StubManager.Create(permission: false);
        manager.ScheduleLocalNotification(Make("a"));
        manager.ScheduleLocalNotification(Make("b"));
        manager.ScheduleLocalNotification(Make("c"));
        Assert.Empty(manager.Local.Scheduled);
        Assert.Equal(3, manager.queuedNotificationCount);

        // Setting Grant alone sends nothing; the queue is released by the callback inside
        // RequestPermissions, which has finished when that call returns.
        manager.Permissions.Grant = true;
        manager.RequestPermissions();

        Assert.Equal(new[] { "a", "b", "c" }, manager.Local.Scheduled);
        Assert.Equal(0, manager.queuedNotificationCount);
        // The channel is registered once for the grant, not once per notification sent.
        Assert.Equal(1, manager.Permissions.ChannelRegistrations);
    }

    [Fact]
    public void ARefusalKeepsTheQueueAndAClearDropsIt()
    {
        var manager = StubManager.Create(permission: false);
        manager.ScheduleLocalNotification(Make("a"));
        // Grant is false here, so the callback reports a refusal: the notification stays queued
        // and no channel is registered.
        manager.RequestPermissions();
        Assert.Equal(1, manager.queuedNotificationCount);
        Assert.Equal(0, manager.Permissions.ChannelRegistrations);

        // Clearing without permission still empties the queue and still reaches the local
        // strategy, so the later grant finds nothing to send.
        manager.ClearLocalNotifications();
        manager.Permissions.Grant = true;
        manager.RequestPermissions();

        Assert.Empty(manager.Local.Scheduled);
        Assert.Equal(1, manager.Local.Clears);
    }

    [Fact]
    public void PushEventsArePassedOnUntilTheManagerIsDisposed()
    {
        var push = new StubPush();
        var manager = StubManager.Create(permission: true, push);
        var received = new List<string>();
        manager.OnPushNotificationTokenReceivedEvent += token => received.Add("token " + token);
        manager.OnPushNotificationMessageReceivedEvent += message => received.Add("message " + message);

        push.Raise("t1", "m1");
        manager.Dispose();
        // Raised after Dispose, so "t2" and "m2" must not arrive. HasListeners then shows that
        // both handlers were detached from the push source, not merely ignored.
        push.Raise("t2", "m2");

        Assert.Equal(new[] { "token t1", "message m1" }, received);
        Assert.False(push.HasListeners);
    }

    /// <summary>
    /// The id is what the tests compare, since StubLocal records nothing else; the other values are
    /// fillers.
    /// </summary>
    private static Notification Make(string id) => new(id, "title", "body", new DateTime(2030, 1, 1).Ticks, "", "", "");

    private sealed class StubManager : NotificationsManager
    {
        // The base constructor asks for the strategies before this class's constructor runs.
        [ThreadStatic]
        private static (StubPermissions Permissions, StubLocal Local)? s_pending;

        /// <summary>
        /// By the time this body runs, the base constructor has already fetched both strategies
        /// from s_pending. Copying the same pair into the properties gives the test the very stubs
        /// the manager is using.
        /// </summary>
        private StubManager(IPushNotificationsManager? push)
            : base(push)
        {
            (Permissions, Local) = s_pending!.Value;
        }

        public StubPermissions Permissions { get; }

        public StubLocal Local { get; }

        /// <summary>
        /// Sets s_pending before construction, as the overrides below read its Value and would
        /// throw on null. The field is per thread, so tests running in parallel on other threads
        /// cannot swap the pair in between.
        /// </summary>
        public static StubManager Create(bool permission, IPushNotificationsManager? push = null)
        {
            s_pending = (new StubPermissions { Grant = permission, Has = permission }, new StubLocal());
            return new StubManager(push);
        }

        protected override INotificationsStrategy ConstructNotificationsStrategy() => s_pending!.Value.Permissions;

        protected override ILocalNotificationsStrategy ConstructLocalNotificationsStrategy() => s_pending!.Value.Local;
    }

    private sealed class StubPermissions : INotificationsStrategy
    {
        /// <summary>
        /// The answer the next request will get, as opposed to Has, the permission held now.
        /// Changing Grant has no effect until RequestPermissions copies it across.
        /// </summary>
        public bool Grant { get; set; }

        public bool Has { get; set; }

        public int ChannelRegistrations { get; private set; }

        public bool HasPermissions() => Has;

        public void RequestPermissions(Action<bool> callback)
        {
            Has = Grant;
            callback(Grant);
        }

        public void RegisterNotificationChannel() => ChannelRegistrations++;
    }

    private sealed class StubLocal : ILocalNotificationsStrategy
    {
        public List<string> Scheduled { get; } = new();

        public int Clears { get; private set; }

        public void ScheduleNotification(Notification notification) => Scheduled.Add(notification.id);

        /// <summary>
        /// Also empties Scheduled, so a test that wants to prove nothing was sent later must clear
        /// before the grant, as the refusal test does.
        /// </summary>
        public void ClearNotifications()
        {
            Scheduled.Clear();
            Clears++;
        }
    }

    private sealed class StubPush : IPushNotificationsManager
    {
        public event Action<string>? OnTokenReceivedEvent;

        public event Action<string>? OnMessageReceivedEvent;

        /// <summary>
        /// A field-like event is null once its last handler is removed, so this is true while
        /// either event has a subscriber.
        /// </summary>
        public bool HasListeners => OnTokenReceivedEvent is not null || OnMessageReceivedEvent is not null;

        public void Raise(string token, string message)
        {
            OnTokenReceivedEvent?.Invoke(token);
            OnMessageReceivedEvent?.Invoke(message);
        }
    }
}
