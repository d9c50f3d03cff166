/*
 * Puts three services on gallery pages: local notifications, clocks with timers, and a guided
 * tutorial. Notifications pass through a recorder that lists them and hands them on to the host.
 * The time page reads its clocks afresh in Update and keeps the running timer in m_running, while
 * Start and Stop only change what is being timed. The tutorial page pushes an overlay screen and
 * hands the tutorial to its manager, whose completion event brings the status text up to date. On
 * each page Build creates the managers that the button handlers use, so it has to run first.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Notifications: a channel registered and local notifications scheduled on the host's notification service.</summary>
public sealed class NotificationsPage : GalleryPage
{
    /// <summary>
    /// Used by the channel registration, the scheduling strategy and each notification; they have
    /// to agree on it.
    /// </summary>
    public const string ChannelId = "galleryChannel";

    private readonly RecordingNotifications m_recorder = new();
    private LocalNotificationsManager? m_manager;
    private NotificationsStrategyAndroid? m_strategy;
    private Text? m_list;
    private Text? m_channel;
    private Scene? m_scene;
    private int m_sent;

    public override string Name => "Notifications";

    public override string Title => "Notifications";

    public override string Summary => "LocalNotificationsManager on the host's service: register a channel, schedule, clear.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        // Set before the strategies are made; while Inner is null the recorder still keeps its
        // list but nothing reaches the host.
        m_recorder.Inner = context.Scene.Platform.Notifications;
        // Registration and scheduling go through separate strategies, yet both are given the same
        // recorder, so the page sees either kind of call.
        m_strategy = new NotificationsStrategyAndroid(ChannelId, "Gallery", Importance.Default, "Notifications sent from the gallery", m_recorder);
        m_manager = new LocalNotificationsManager(new LocalNotificationsStrategyAndroid(ChannelId, m_recorder));
        Ui ui = context.Ui;
        ui.Button(context.Content, "RegisterChannel", "Register channel", 0f, 0f, 420f, 100f, () =>
        {
            m_strategy.RegisterNotificationChannel();
            // m_channel is assigned further down; the handler runs on a click, when the label
            // exists.
            m_channel!.Value = "Channel '" + ChannelId + "' registered";
        });
        ui.Button(context.Content, "ScheduleSoon", "In 10 s", 0f, 120f, 300f, 100f, () => Schedule(TimeSpan.FromSeconds(10)));
        ui.Button(context.Content, "ScheduleLater", "In 1 hour", 320f, 120f, 300f, 100f, () => Schedule(TimeSpan.FromHours(1)));
        ui.Button(context.Content, "ClearNotifications", "Clear all", 640f, 120f, 300f, 100f, () => m_manager.ClearNotifications(), color: Ui.Bad);
        m_channel = ui.Label(context.Content, "Channel", "No channel registered yet", 0f, 250f, 1000f, 60f, 34, color: Ui.Muted);
        ui.Label(context.Content, "ListTitle", "Scheduled, due first", 0f, 330f, 1000f, 60f, 36, color: Ui.Accent);
        m_list = ui.Label(context.Content, "List", string.Empty, 0f, 400f, 1000f, 900f, 32, TextAnchor.UpperLeft);
        ui.Label(context.Content, "Hint", "In the window they reach the desktop's notification service when due; headless, the host only keeps them.",
            0f, 1370f, 1000f, 120f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    public override void Update(float deltaTime)
    {
        if (m_list is null)
        {
            return;
        }

        // Local time, to match the due time that Schedule works out from DateTime.Now.
        DateTime now = DateTime.Now;
        var text = new StringBuilder();
        foreach (LocalNotification notification in m_recorder.Scheduled)
        {
            // Whether a note has fired is judged by the clock alone, with no word from the host. A
            // note 10 seconds away reads due in 00:00:10; the format has no days, which suits
            // delays under a day. Fired notes stay listed until CancelAll.
            TimeSpan left = notification.FireTime - now;
            text.Append(notification.Title).Append(": ")
                .Append(left > TimeSpan.Zero ? "due in " + left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture) : "fired")
                .Append('\n');
        }

        string shown = text.Length > 0 ? text.ToString() : "(none)";
        // The text is built each frame but changes about once a second, so the label is set only
        // on a difference.
        if (shown != m_list.Value)
        {
            m_list.Value = shown;
        }
    }

    public override void ReportState(JsonObject state)
    {
        // Counts fired notes too, as they stay in the list.
        state["scheduled"] = m_recorder.Scheduled.Count;
        state["channel"] = m_recorder.Channel;
    }

    private void Schedule(TimeSpan after)
    {
        // Counting up first gives each note an id of its own: Gallery-1, Gallery-2 and so on.
        m_sent++;
        string id = "Gallery-" + m_sent.ToString(CultureInfo.InvariantCulture);
        DateTime due = DateTime.Now + after;
        m_manager!.ScheduleNotification(new Notification(id, "Gallery note " + m_sent.ToString(CultureInfo.InvariantCulture),
            "Scheduled from the gallery", due.Ticks, string.Empty, ChannelId, string.Empty));
    }

    /// <summary>Passes everything to the host's service and keeps what it was asked, so the page can list it.</summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        public ILocalNotifications? Inner { get; set; }

        public List<LocalNotification> Scheduled { get; } = new();

        public string? Channel { get; private set; }

        public void RegisterChannel(string id, string name, string description)
        {
            // Keeps just the last id registered, noted before the call is passed on.
            Channel = id;
            Inner?.RegisterChannel(id, name, description);
        }

        public void Schedule(LocalNotification notification)
        {
            Scheduled.Add(notification);
            // Sorted on each insert, so the earliest due comes first: a 10-second note added after
            // a one-hour note moves ahead of it.
            Scheduled.Sort((a, b) => a.FireTime.CompareTo(b.FireTime));
            Inner?.Schedule(notification);
        }

        public void CancelAll()
        {
            Scheduled.Clear();
            Inner?.CancelAll();
        }
    }
}

/// <summary>Timers and the time clock: TimeManager's client and server clocks with time hops, and engine timers.</summary>
public sealed class TimePage : GalleryPage
{
    private const string c_timerId = "gallery";

    private readonly TimerManager m_timers = new();
    private TimeManager? m_time;
    private Scene? m_scene;
    private Text? m_clocks;
    private Text? m_timerText;
    private Text? m_server;
    /// <summary>
    /// Set only between a successful Start and the matching Stop. Update shows the live count while
    /// it is set, and the report's timerRunning comes from it.
    /// </summary>
    private TimerEngine? m_running;
    private float m_lastElapsed;
    private int m_queries;

    public override string Name => "Time";

    public override string Title => "Timers and the clock";

    public override string Summary => "TimeManager: client and server seconds, time hops; TimerManager with engine timers.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Scene scene = context.Scene;
        m_time = new TimeManager(() => (float)scene.Time.RealtimeSinceStartup, new DeviceClockServer(), true, false);
        Ui ui = context.Ui;
        ui.Button(context.Content, "QueryServer", "Ask the server", 0f, 0f, 380f, 100f, Query);
        ui.Button(context.Content, "HopHour", "+1 hour", 400f, 0f, 190f, 100f, () => m_time.TimeHop(3600), 36, Ui.PanelLight);
        ui.Button(context.Content, "HopDay", "+1 day", 610f, 0f, 190f, 100f, () => m_time.TimeHop(86400), 36, Ui.PanelLight);
        ui.Button(context.Content, "ResetHop", "Reset", 820f, 0f, 180f, 100f, m_time.ResetTimeHop, 36, Ui.Bad);
        m_server = ui.Label(context.Content, "Server", "No server answer yet: server time counts from start-up", 0f, 120f, 1000f, 60f, 32, color: Ui.Muted);
        m_clocks = ui.Label(context.Content, "Clocks", string.Empty, 0f, 200f, 1000f, 360f, 38, TextAnchor.UpperLeft);

        ui.Label(context.Content, "TimerTitle", "TimerManager + TimerEngine (real time)", 0f, 620f, 1000f, 60f, 36, color: Ui.Accent);
        ui.Button(context.Content, "StartTimer", "Start", 0f, 700f, 240f, 100f, StartTimer, color: Ui.Good);
        ui.Button(context.Content, "StopTimer", "Stop", 260f, 700f, 240f, 100f, StopTimer, color: Ui.Bad);
        m_timerText = ui.Label(context.Content, "Timer", "Not started", 540f, 700f, 460f, 100f, 48, color: Ui.Accent);
        ui.Label(context.Content, "Hint", "The stand-in server answers with this computer's clock; a hop moves both clocks, as the debug menu of a game would.",
            0f, 1370f, 1000f, 120f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    public override void Update(float deltaTime)
    {
        if (m_time is null || m_clocks is null || m_timerText is null || m_scene is null)
        {
            return;
        }

        long client = m_time.GetClientTime();
        long server = m_time.GetServerTime();
        m_clocks.Value = string.Format(CultureInfo.InvariantCulture,
            "Client: {0}  ({1:u})\nServer: {2}  ({3:u})\nLocal client: {4:yyyy-MM-dd HH:mm:ss}\nLocal server: {5:yyyy-MM-dd HH:mm:ss}",
            client, TimeManager.Epoch.AddSeconds(client), server, TimeManager.Epoch.AddSeconds(server),
            TimeManager.Epoch.AddSeconds(m_time.GetLocalClientTime()), TimeManager.Epoch.AddSeconds(m_time.GetLocalServerTime()));
        // Once m_running is null this is skipped, which leaves the Stopped at text in place.
        if (m_running is not null)
        {
            m_timerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.0} s", (float)m_scene.Time.RealtimeSinceStartup - m_running.startTime);
        }
    }

    public override void ReportState(JsonObject state)
    {
        state["queries"] = m_queries;
        state["clientTime"] = m_time?.GetClientTime();
        state["timerRunning"] = m_running is not null;
        state["lastElapsed"] = MathF.Round(m_lastElapsed, 2);
    }

    private void Query()
    {
        // Both outcomes come back through callbacks, and only an answer raises the query count.
        m_time!.QueryServerTime(
            () =>
            {
                m_queries++;
                m_server!.Value = "The server answered; server time runs on from its answer";
            },
            error => m_server!.Value = "The server failed: " + error);
    }

    private void StartTimer()
    {
        // A timer is made on each press but becomes m_running only if the manager accepts it;
        // otherwise the page goes on showing the one it has.
        var timer = new TimerEngine(m_scene!);
        if (m_timers.StartTimer(c_timerId, timer))
        {
            m_running = timer;
        }
    }

    private void StopTimer()
    {
        // The pattern also fails on null, so Stop with no timer returned changes nothing, not even
        // the last elapsed time.
        if (m_timers.StopTimer(c_timerId) is Timer stopped)
        {
            m_lastElapsed = stopped.stopTime - stopped.startTime;
            m_timerText!.Value = string.Format(CultureInfo.InvariantCulture, "Stopped at {0:0.0} s", m_lastElapsed);
            m_running = null;
        }
    }

    /// <summary>A time server that answers at once with the device's clock, so the page works offline.</summary>
    private sealed class DeviceClockServer : IServerTimestampRequest
    {
        /// <summary>
        /// Calls back before Get returns, with whole UTC seconds since the Unix epoch; the fraction
        /// is cut off and the error callback is not used.
        /// </summary>
        public void Get(Action<long> completeCallback, Action<string> errorCallback) =>
            completeCallback((long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
    }
}

/// <summary>The tutorial overlay of the tutorials page, with one panel of directions per step.</summary>
public sealed class ScreenGalleryTutorial : ScreenTutorial
{
    private SceneObject? m_stepOne;
    private SceneObject? m_stepTwo;
    private SceneObject? m_stepThree;

    /// <summary>
    /// The ids are the ones GalleryTutorial passes to ShowDirections; an id outside the three gives
    /// null.
    /// </summary>
    public override SceneObject? GetContainer(string containerID) => containerID switch
    {
        "StepOne" => m_stepOne,
        "StepTwo" => m_stepTwo,
        "StepThree" => m_stepThree,
        _ => null,
    };
}

/// <summary>Tutorials: a three-step tutorial that shades the page, lifts one control at a time above the shade and records completion.</summary>
public sealed class TutorialsPage : GalleryPage
{
    private PageScreens? m_screens;
    private TutorialManager? m_manager;
    private TutorialUserData? m_data;
    private Button? m_earn;
    private Button? m_spend;
    private Text? m_status;
    private int m_coins;

    public override string Name => "Tutorials";

    public override string Title => "Tutorials";

    public override string Summary => "TutorialManager, Tutorial and ScreenTutorial: directions step by step over a shade.";

    public override void Build(PageContext context)
    {
        m_screens = new PageScreens(context.Assets);
        m_data = new TutorialUserData();
        m_manager = new TutorialManager(m_data);
        // Completion comes from within the tutorial and not from a page button, so this event is
        // what updates the status text then.
        m_manager.OnTutorialCompleteEvent += _ => Refresh();
        Ui ui = context.Ui;
        ui.Button(context.Content, "BeginTutorial", "Begin the tutorial", 0f, 0f, 460f, 100f, Begin, color: Ui.Good);
        ui.Button(context.Content, "ResetTutorial", "Reset", 480f, 0f, 200f, 100f, () =>
        {
            m_manager.ResetTutorial<GalleryTutorial>();
            Refresh();
        }, color: Ui.PanelLight);
        m_status = ui.Label(context.Content, "Status", string.Empty, 0f, 130f, 1000f, 60f, 36, color: Ui.Muted);
        m_earn = ui.Button(context.Content, "Earn", "Earn 10", 100f, 400f, 340f, 140f, () => Count(10), 48);
        m_spend = ui.Button(context.Content, "Spend", "Spend 5", 560f, 400f, 340f, 140f, () => Count(-5), 48, Ui.Bad);
        Refresh();
    }

    public override void ReportState(JsonObject state)
    {
        // Zero-based step number, one less than the status text shows; null when no
        // GalleryTutorial is active.
        state["active"] = m_manager?.activeTutorial is GalleryTutorial tutorial ? tutorial.stepNum : null;
        state["complete"] = m_manager?.IsTutorialComplete<GalleryTutorial>() ?? false;
        state["coins"] = m_coins;
        state["screens"] = m_screens?.Names() ?? new JsonArray();
    }

    public override void Close()
    {
        // Pops a tutorial overlay that is still tracked; one that finished was forgotten in its
        // last step.
        m_screens?.Dispose();
        m_screens = null;
    }

    private void Begin()
    {
        var tutorial = new GalleryTutorial(m_screens!, m_earn!, m_spend!);
        // Pushes the overlay and sets m_screen before the manager gets the tutorial, because its
        // steps need that screen.
        tutorial.InitScreen();
        m_manager!.BeginTutorial(tutorial);
        Refresh();
    }

    private void Count(int amount)
    {
        // Coins stop at zero: Spend at 0 gives Math.Max(0, -5), which is 0.
        m_coins = Math.Max(0, m_coins + amount);
        Refresh();
    }

    private void Refresh()
    {
        if (m_status is null || m_manager is null)
        {
            return;
        }

        // A running tutorial is tested first, so one begun again after completion reads as running
        // and not as complete. Step index 0 is shown as step 1.
        string progress = m_manager.activeTutorial is { } active
            ? "running, step " + (active.stepNum + 1).ToString(CultureInfo.InvariantCulture)
            : m_manager.IsTutorialComplete<GalleryTutorial>() ? "complete" : "not begun";
        m_status.Value = "Tutorial: " + progress + "   Coins: " + m_coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Points at Earn, then Spend, then Earn again, two seconds each, and completes.</summary>
    private sealed class GalleryTutorial : Tutorial
    {
        private const float c_stepSeconds = 2f;

        /// <summary>
        /// Kept beside the manager given to the base class, since tracking by Push and Forget
        /// belongs to PageScreens.
        /// </summary>
        private readonly PageScreens m_screens;
        private readonly Button m_earn;
        private readonly Button m_spend;

        public GalleryTutorial(PageScreens screens, Button earn, Button spend)
            : base(screens.Manager)
        {
            m_screens = screens;
            m_earn = earn;
            m_spend = spend;
        }

        /// <summary>
        /// Goes through PageScreens and not straight to the manager, so that the overlay appears
        /// among the screen names and Close can pop it.
        /// </summary>
        public override void InitScreen() => m_screen = m_screens.Push<ScreenGalleryTutorial>();

        public override void ExecuteStep()
        {
            // m_stepNum picks the panel and the control it points at; going past step 2 lands in
            // default, which ends the tutorial.
            switch (m_stepNum)
            {
                case 0:
                    ShowDirections("StepOne", m_earn.SceneObject, c_stepSeconds);
                    break;
                case 1:
                    ShowDirections("StepTwo", m_spend.SceneObject, c_stepSeconds);
                    break;
                case 2:
                    ShowDirections("StepThree", m_earn.SceneObject, c_stepSeconds);
                    break;
                default:
                    // Forget comes first: Complete is left to take the overlay off, and a screen
                    // still listed would be popped a second time by Dispose.
                    m_screens.Forget(m_screen!);
                    Complete();
                    break;
            }
        }
    }
}
