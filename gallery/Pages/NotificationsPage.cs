/*
 * Registers a notification channel, schedules local notifications and lists them with a countdown.
 * Both the channel strategy and the scheduling strategy are given the same recorder, which keeps
 * what passes through it and forwards it to the host's service. The page therefore lists its own
 * record and never asks the host what is pending. Buttons act through the managers, and Update
 * turns the record into text each frame.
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
        // The recorder exists before the page is built, so the host's service is attached here,
        // before any button can use it.
        m_recorder.Inner = context.Scene.Platform.Notifications;
        m_strategy = new NotificationsStrategyAndroid(ChannelId, "Gallery", Importance.Default, "Notifications sent from the gallery", m_recorder);
        m_manager = new LocalNotificationsManager(new LocalNotificationsStrategyAndroid(ChannelId, m_recorder));
        Ui ui = context.Ui;
        // The lambda uses m_channel, which is assigned further down; that holds because a press
        // can only come after Build has created the label.
        ui.Button(context.Content, "RegisterChannel", "Register channel", 0f, 0f, 420f, 100f, () =>
        {
            m_strategy.RegisterNotificationChannel();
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

        DateTime now = DateTime.Now;
        var text = new StringBuilder();
        // Rebuilt each frame because the time left changes. Entries whose time has passed stay in
        // the list as "fired" until "Clear all" empties the record.
        foreach (LocalNotification notification in m_recorder.Scheduled)
        {
            TimeSpan left = notification.FireTime - now;
            // The format shows only hours, minutes and seconds, so just under an hour reads
            // 00:59:59. The longest delay on offer is one hour; a delay of a day or more would
            // lose its days here.
            text.Append(notification.Title).Append(": ")
                .Append(left > TimeSpan.Zero ? "due in " + left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture) : "fired")
                .Append('\n');
        }

        string shown = text.Length > 0 ? text.ToString() : "(none)";
        // Frames that fall within the same second give the same text and skip the assignment.
        if (shown != m_list.Value)
        {
            m_list.Value = shown;
        }
    }

    public override void ReportState(JsonObject state)
    {
        // Includes notifications that have already fired, since only CancelAll removes entries.
        state["scheduled"] = m_recorder.Scheduled.Count;
        state["channel"] = m_recorder.Channel;
    }

    private void Schedule(TimeSpan after)
    {
        // Never reset, not even by "Clear all", so the ids "Gallery-1", "Gallery-2" and so on do
        // not repeat while the page lives.
        m_sent++;
        string id = "Gallery-" + m_sent.ToString(CultureInfo.InvariantCulture);
        // Local time, as in Update, which subtracts DateTime.Now from the fire time; a change to
        // UTC must be made in both places or the countdown shifts by the zone's offset.
        DateTime due = DateTime.Now + after;
        m_manager!.ScheduleNotification(new Notification(id, "Gallery note " + m_sent.ToString(CultureInfo.InvariantCulture),
            "Scheduled from the gallery", due.Ticks, string.Empty, ChannelId, string.Empty));
    }

    /// <summary>Passes everything to the host's service and keeps what it was asked, so the page can list it.</summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        /// <summary>
        /// While this is null the calls are only recorded and not passed on.
        /// </summary>
        public ILocalNotifications? Inner { get; set; }

        public List<LocalNotification> Scheduled { get; } = new();

        /// <summary>
        /// The id last registered, or null before that; CancelAll leaves it as it is.
        /// </summary>
        public string? Channel { get; private set; }

        public void RegisterChannel(string id, string name, string description)
        {
            Channel = id;
            Inner?.RegisterChannel(id, name, description);
        }

        public void Schedule(LocalNotification notification)
        {
            Scheduled.Add(notification);
            // Keeps the list in due order for the page: a note due in 10 s that is scheduled after
            // one due in an hour moves ahead of it.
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
