/*
 * Drives DesktopNotifications and NotificationStore through their public calls and checks what
 * reaches the bus, the stored file and the log. Tests that need a bus start a private one, and
 * most of them put NotificationServer on it to play the desktop's side. A notification goes from
 * Schedule to Poll, which is handed the time to act on, then over the bus to HandleMethodAsync,
 * which answers it and queues a ReceivedCall for NextAsync. The server must own its bus name
 * before the first Poll that has something due. Each test works in its own temporary folder and
 * collects log messages in m_messages.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Engine;
using Engine.Desktop;
using Tmds.DBus.Protocol;
using Xunit;

namespace Desktop.Tests;

public sealed class DesktopNotificationsTests : IDisposable
{
    /// <summary>
    /// Tests hand this time, or an offset from it, to Schedule and Poll, so what is due never
    /// depends on the machine's clock.
    /// </summary>
    private static readonly DateTime s_now = new(2030, 3, 4, 10, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Real time, unlike s_now: the limit for one awaited bus call and for each loop that polls
    /// until something is logged.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(10);

    private readonly TempFolder m_folder = new();
    private readonly EngineLog m_log = new() { Output = TextWriter.Null };
    private readonly List<string> m_messages = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the message list start
    /// empty every time.
    /// </summary>
    public DesktopNotificationsTests()
    {
        // Keeps the text whatever its kind, so an empty or single-item m_messages speaks for
        // everything logged, not just errors.
        m_log.MessageLogged += (condition, _, _) => m_messages.Add(condition);
    }

    private string FilePath => Path.Combine(m_folder.Path, DesktopNotifications.FileName);

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData("{\"scheduled\": 5}", "scheduled: expected a list, found a number")]
    [InlineData("{\"scheduled\": [{\"id\": \"a\", \"title\": \"t\", \"text\": \"x\", \"fireTicks\": \"soon\", \"channel\": \"c\"}]}", "scheduled[0].fireTicks: expected a number, found text")]
    [InlineData("{\"scheduled\": [{\"id\": 7, \"fireTicks\": 1}]}", "scheduled[0].id: expected text, found a number")]
    [InlineData("[]", "the file: expected an object, found a list")]
    public void AStoredNotificationOfTheWrongKindIsNamedByItsPathAndTheListIsDropped(string json, string fault)
    {
        File.WriteAllText(FilePath, json);

        // One bad entry costs the whole list: Load returns nothing instead of the entries it could
        // read.
        Assert.Empty(NotificationStore.Load(FilePath, m_log));

        Assert.Contains(fault, Assert.Single(m_messages), StringComparison.Ordinal);
        // The rejected text must survive unchanged in exactly one ".broken-" file beside the
        // original, so a user's data can still be recovered.
        Assert.Equal(json, File.ReadAllText(Assert.Single(Directory.GetFiles(m_folder.Path, DesktopNotifications.FileName + ".broken-*"))));
    }

    [Fact]
    public void WritingTheListNeverGoesThroughALinkAtTheOldTemporaryName()
    {
        string victim = Path.Combine(m_folder.Path, "victim");
        File.WriteAllText(victim, "precious");
        // If Save wrote to this predictable name, the write would follow the link and replace the
        // victim's content.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        NotificationStore.Save(FilePath, new List<LocalNotification> { Make("a", s_now) }, m_log);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(new[] { "a" }, Ids(NotificationStore.Load(FilePath, m_log)));
    }

    [SessionBusFact]
    public async Task ADueNotificationIsShownThroughTheBusAndTheLaterOneWaits()
    {
        using var bus = new PrivateSessionBus(m_folder.Path, withSecretService: false);
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        using var notifications = new DesktopNotifications(FilePath, bus.Address, "Test Slots", m_log);

        notifications.Schedule(Make("later", s_now.AddMinutes(20)));
        notifications.Schedule(Make("sooner", s_now.AddMinutes(10)));
        // Nothing is due yet at this time. The next Poll lands exactly on the sooner one's time,
        // ten minutes on, which shows that a notification is due at its fire time and not only
        // after it.
        notifications.Poll(s_now);
        notifications.Poll(s_now.AddMinutes(10));

        ReceivedCall call = await server.NextAsync();
        Assert.Equal(("Notify", "Test Slots", "sooner title", "sooner text"), (call.Member, call.AppName, call.Title, call.Text));
        Assert.Equal(new[] { "later" }, Ids(notifications.Scheduled));
        // The file must match the list in memory, or the shown notification would come back at the
        // next start.
        Assert.Equal(new[] { "later" }, Ids(NotificationStore.Load(FilePath, m_log)));
        Assert.False(server.HasMore);
        Assert.Empty(m_messages);
    }

    [SessionBusFact]
    public async Task OneThatFellDueWhileTheGameWasClosedIsShownAtTheNextStart()
    {
        using var bus = new PrivateSessionBus(m_folder.Path, withSecretService: false);
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        // The inner scope disposes the first run before the second opens the same file, so the
        // notification can only reach the second run through that file.
        using (var firstRun = new DesktopNotifications(FilePath, bus.Address, "Test Slots", m_log))
        {
            firstRun.Schedule(Make("rotation", s_now.AddHours(1)));
            firstRun.Poll(s_now);
        }

        using var nextRun = new DesktopNotifications(FilePath, bus.Address, "Test Slots", m_log);
        // A day on, the notification is 23 hours overdue, and it must still be shown instead of
        // being dropped as stale.
        nextRun.Poll(s_now.AddDays(1));

        ReceivedCall call = await server.NextAsync();
        Assert.Equal(("Notify", "rotation title"), (call.Member, call.Title));
        Assert.Empty(nextRun.Scheduled);
    }

    [SessionBusFact]
    public async Task CancellingClosesTheShownNotificationsAndDropsTheScheduledOnes()
    {
        using var bus = new PrivateSessionBus(m_folder.Path, withSecretService: false);
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        using var notifications = new DesktopNotifications(FilePath, bus.Address, "Test Slots", m_log);
        notifications.Schedule(Make("now", s_now));
        notifications.Schedule(Make("later", s_now.AddHours(1)));
        notifications.Poll(s_now);
        // Waiting here makes sure the notification is on screen before it is cancelled, and gives
        // the id that the close call must carry.
        ReceivedCall shown = await server.NextAsync();

        notifications.CancelAll();
        ReceivedCall closed = await server.NextAsync();
        // An hour past the later one's time: had CancelAll left it scheduled, this Poll would send
        // it.
        notifications.Poll(s_now.AddHours(2));

        Assert.Equal(("CloseNotification", shown.Id), (closed.Member, closed.Id));
        Assert.Empty(notifications.Scheduled);
        Assert.Empty(NotificationStore.Load(FilePath, m_log));
        // HasMore sees only calls that have already arrived, so a stray Notify gets 200 ms to show
        // up before the check.
        await Task.Delay(200);
        Assert.False(server.HasMore);
    }

    [SessionBusFact]
    public async Task ABusWithoutANotificationServerReportsEachRefusedNotificationAndStaysOn()
    {
        using var bus = new PrivateSessionBus(m_folder.Path, withSecretService: false);
        using var notifications = new DesktopNotifications(FilePath, bus.Address, "Test Slots", m_log);
        notifications.Schedule(Make("lost", s_now));
        var clock = Stopwatch.StartNew();
        // The refusal comes back over the bus some time after the Poll that sent the call, so the
        // loop keeps polling until it is logged, or fails after s_wait.
        while (m_messages.Count == 0)
        {
            Assert.True(clock.Elapsed < s_wait, "The refused notification was not reported.");
            notifications.Poll(s_now);
            await Task.Delay(10);
        }

        Assert.Contains("\"lost title\"", Assert.Single(m_messages), StringComparison.Ordinal);
        // One refused call is not a lost bus: the service stays enabled, unlike when the bus
        // cannot be reached.
        Assert.True(notifications.IsEnabled);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void WithNoSessionBusItLogsOnceAndDoesNothingElse(string? address)
    {
        using var notifications = new DesktopNotifications(FilePath, address, "Test Slots", m_log);
        notifications.Schedule(Make("a", s_now));
        notifications.Poll(s_now.AddHours(1));
        notifications.CancelAll();
        notifications.Poll(s_now.AddHours(2));

        // Five calls, the constructor included, give one message between them, and none of them
        // creates the file.
        Assert.Single(m_messages);
        Assert.False(notifications.IsEnabled);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public async Task ABusThatCannotBeReachedIsReportedOnceAndTurnsTheServiceOff()
    {
        // A well-formed address whose socket does not exist, so connecting fails but parsing does
        // not.
        string address = "unix:path=" + Path.Combine(m_folder.Path, "no-bus-here");
        using var notifications = new DesktopNotifications(FilePath, address, "Test Slots", m_log);
        var clock = Stopwatch.StartNew();
        // Waits for both signs, since the test does not rely on whether the switch-off or the
        // message shows first.
        while (notifications.IsEnabled || m_messages.Count == 0)
        {
            Assert.True(clock.Elapsed < s_wait, "The unreachable bus was not reported.");
            notifications.Poll(s_now);
            await Task.Delay(10);
        }

        // Once the service is off, Schedule must keep nothing and Poll must not log the failure
        // again.
        notifications.Schedule(Make("a", s_now));
        notifications.Poll(s_now.AddHours(1));

        string warning = Assert.Single(m_messages);
        Assert.Contains("no-bus-here", warning, StringComparison.Ordinal);
        Assert.Empty(notifications.Scheduled);
    }

    [Fact]
    public void ADamagedFileIsReportedWithItsPathAndReadAsEmpty()
    {
        // The JSON breaks off inside an object, so it fails as syntax, before any check of the
        // kinds of its values.
        File.WriteAllText(FilePath, "{\"scheduled\": [ {\"id\": 3");
        using var notifications = new DesktopNotifications(FilePath, "unix:path=" + Path.Combine(m_folder.Path, "no-bus-here"), "Test Slots", m_log);

        Assert.Empty(notifications.Scheduled);
        Assert.Contains(FilePath, Assert.Single(m_messages), StringComparison.Ordinal);
    }

    /// <summary>
    /// Title and text derive from the id, so "sooner" gives "sooner title" and "sooner text", which
    /// the tests compare with what the server received.
    /// </summary>
    private static LocalNotification Make(string id, DateTime fireTime) => new(id, id + " title", id + " text", fireTime, "defaultChannel");

    private static List<string> Ids(IEnumerable<LocalNotification> notifications)
    {
        var ids = new List<string>();
        foreach (LocalNotification notification in notifications)
        {
            ids.Add(notification.Id);
        }

        return ids;
    }

    /// <summary>A call the stand-in notification server received.</summary>
    private sealed record ReceivedCall(string Member, string AppName, string Title, string Text, uint Id);

    /// <summary>Owns org.freedesktop.Notifications on a bus and records the calls it gets, answering Notify with rising ids.</summary>
    private sealed class NotificationServer : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection m_connection;
        /// <summary>
        /// Carries calls from the connection's handler to the waiting test. Being unbounded and
        /// never completed, it accepts every TryWrite.
        /// </summary>
        private readonly Channel<ReceivedCall> m_calls = Channel.CreateUnbounded<ReceivedCall>();
        /// <summary>
        /// Raised before use, so the first id is 1; the notification protocol does not allow 0 as
        /// an id.
        /// </summary>
        private uint m_lastId;

        private NotificationServer(DBusConnection connection)
        {
            m_connection = connection;
        }

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        /// <summary>
        /// Peeks without taking the call, so NextAsync can still return it.
        /// </summary>
        public bool HasMore => m_calls.Reader.TryPeek(out _);

        public static async Task<NotificationServer> StartAsync(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var server = new NotificationServer(connection);
            // The handler goes in before the name is requested, so a client that finds the name
            // owned also finds someone to answer.
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
            return server;
        }

        public async Task<ReceivedCall> NextAsync()
        {
            // A call that never comes cancels the read and fails the test instead of hanging it.
            using var timeout = new CancellationTokenSource(s_wait);
            return await m_calls.Reader.ReadAsync(timeout.Token);
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Message request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            Reader reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                // The arguments must be read in signature order. The replaced id and the icon are
                // read only to reach the title and text, and the actions, hints and timeout after
                // them stay unread. Any other signature falls to the default case and gets an
                // error.
                case "Notify" when request.SignatureAsString == "susssasa{sv}i":
                    string app = reader.ReadString();
                    reader.ReadUInt32();
                    reader.ReadString();
                    string title = reader.ReadString();
                    string text = reader.ReadString();
                    uint id = ++m_lastId;
                    using (MessageWriter writer = context.CreateReplyWriter("u"))
                    {
                        writer.WriteUInt32(id);
                        context.Reply(writer.CreateMessage());
                    }

                    // Recorded after the reply is handed over, so a test woken by NextAsync never
                    // runs ahead of the answer.
                    m_calls.Writer.TryWrite(new ReceivedCall("Notify", app, title, text, id));
                    break;
                case "CloseNotification" when request.SignatureAsString == "u":
                    uint closed = reader.ReadUInt32();
                    // A null signature makes a reply with no body, which still tells the caller
                    // that the call succeeded.
                    using (MessageWriter writer = context.CreateReplyWriter(null))
                    {
                        context.Reply(writer.CreateMessage());
                    }

                    m_calls.Writer.TryWrite(new ReceivedCall("CloseNotification", string.Empty, string.Empty, string.Empty, closed));
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }

            return default;
        }

        /// <summary>
        /// Closing the connection also makes the bus release the name.
        /// </summary>
        public void Dispose() => m_connection.Dispose();
    }
}

/// <summary>A test that needs a private session bus; skipped where dbus-daemon is missing.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        // Runs when the attribute is created; with Skip left null the test runs as an ordinary
        // fact.
        if (!PrivateSessionBus.HasBus)
        {
            Skip = "dbus-run-session and dbus-daemon are missing (apt-get install dbus-daemon)";
        }
    }
}
