/*
 * Shows client and server clocks that can be shifted by hand, and a stopwatch started and stopped
 * by buttons. Build wires the controls to a TimeManager and a TimerManager; Update then rewrites
 * the clock text on each call, and the stopwatch text only while a timer is running. The field
 * m_running links the two halves: StartTimer sets it, StopTimer clears it, and Update and
 * ReportState read it.
 */
using System;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Timers and the time clock: TimeManager's client and server clocks with time hops, and engine timers.</summary>
public sealed class TimePage : GalleryPage
{
    /// <summary>
    /// Start and stop must use the same id, as it is how StopTimer finds the timer that StartTimer
    /// registered.
    /// </summary>
    private const string c_timerId = "gallery";

    private readonly TimerManager m_timers = new();
    private TimeManager? m_time;
    private Scene? m_scene;
    private Text? m_clocks;
    private Text? m_timerText;
    private Text? m_server;
    /// <summary>
    /// The timer being shown, or null when none runs.
    /// </summary>
    private TimerEngine? m_running;
    /// <summary>
    /// Seconds measured by the last completed stop; it stays at that value while a new timer runs.
    /// </summary>
    private float m_lastElapsed;
    private int m_queries;

    public override string Name => "Time";

    public override string Title => "Timers and the clock";

    public override string Summary => "TimeManager: client and server seconds, time hops; TimerManager with engine timers.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Scene scene = context.Scene;
        // The clock source is a delegate, so the manager can read the scene's real time whenever
        // it needs it, and not just the value at construction.
        m_time = new TimeManager(() => (float)scene.Time.RealtimeSinceStartup, new DeviceClockServer(), true, false);
        Ui ui = context.Ui;
        ui.Button(context.Content, "QueryServer", "Ask the server", 0f, 0f, 380f, 100f, Query);
        // Hops are given in seconds: 3600 for an hour, 86400 (24 * 3600) for a day.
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
        // These are all set in Build, so an update before it has nothing to show.
        if (m_time is null || m_clocks is null || m_timerText is null || m_scene is null)
        {
            return;
        }

        long client = m_time.GetClientTime();
        long server = m_time.GetServerTime();
        // The manager returns whole seconds counted from TimeManager.Epoch, so each is added to
        // the epoch to get a date. The raw count is printed beside it for the first two lines
        // only.
        m_clocks.Value = string.Format(CultureInfo.InvariantCulture,
            "Client: {0}  ({1:u})\nServer: {2}  ({3:u})\nLocal client: {4:yyyy-MM-dd HH:mm:ss}\nLocal server: {5:yyyy-MM-dd HH:mm:ss}",
            client, TimeManager.Epoch.AddSeconds(client), server, TimeManager.Epoch.AddSeconds(server),
            TimeManager.Epoch.AddSeconds(m_time.GetLocalClientTime()), TimeManager.Epoch.AddSeconds(m_time.GetLocalServerTime()));
        if (m_running is not null)
        {
            // Elapsed time is worked out here from the start time, so both must come from the same
            // real-time clock: started at 10.0 and now at 12.5 reads "2.5 s".
            m_timerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.0} s", (float)m_scene.Time.RealtimeSinceStartup - m_running.startTime);
        }
    }

    public override void ReportState(JsonObject state)
    {
        state["queries"] = m_queries;
        state["clientTime"] = m_time?.GetClientTime();
        state["timerRunning"] = m_running is not null;
        // Rounded to two decimals to keep the report short; 0 until a timer has been stopped.
        state["lastElapsed"] = MathF.Round(m_lastElapsed, 2);
    }

    private void Query()
    {
        m_time!.QueryServerTime(
            () =>
            {
                // Counts answers, not presses: a failed query only changes the label.
                m_queries++;
                m_server!.Value = "The server answered; server time runs on from its answer";
            },
            error => m_server!.Value = "The server failed: " + error);
    }

    private void StartTimer()
    {
        var timer = new TimerEngine(m_scene!);
        // The new timer is shown only if the manager accepts it. Otherwise it is dropped and
        // m_running keeps the timer it had, so the display does not jump to one that was never
        // registered.
        if (m_timers.StartTimer(c_timerId, timer))
        {
            m_running = timer;
        }
    }

    private void StopTimer()
    {
        // When the manager returns no timer for the id, the text and the last result stay as they
        // are.
        if (m_timers.StopTimer(c_timerId) is Timer stopped)
        {
            m_lastElapsed = stopped.stopTime - stopped.startTime;
            m_timerText!.Value = string.Format(CultureInfo.InvariantCulture, "Stopped at {0:0.0} s", m_lastElapsed);
            // Without this the next Update would overwrite "Stopped at" with a running count.
            m_running = null;
        }
    }
}
