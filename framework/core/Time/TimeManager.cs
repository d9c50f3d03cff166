using System;

namespace Korvel.Framework;

/// <summary>
/// The framework's clock in whole seconds since 1970-01-01 UTC: server time anchored to the last answer of a
/// time server plus the real time passed since, so changing the device's wall clock does not move it; also the
/// device's own clock, local-time variants of both, and a debug offset (the time hop).
/// </summary>
public class TimeManager
{
    /// <summary>1970-01-01 00:00:00, read as UTC wherever it is converted.</summary>
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private readonly Func<float> m_funcRealtimeSinceStartup;
    private readonly IServerTimestampRequest m_serverTimestampRequest;
    private readonly bool m_debugIsTimeHopEnabled;
    private readonly bool m_debugUseClientTimeForServerTime;
    private readonly Func<DateTime> m_funcUtcNow;
    private readonly TimeZoneInfo m_timeZone;
    private long m_lastServerTime;
    private long m_timeHopSeconds;
    private float m_cachedRealtimeSinceStartupAtLastServerTime;
    private bool m_isServerTimeAnchored;

    /// <summary>Stores the four values; no request is made.</summary>
    /// <param name="funcRealtimeSinceStartup">Seconds of real (unscaled) time since the app started; must not go backwards.</param>
    public TimeManager(Func<float> funcRealtimeSinceStartup, IServerTimestampRequest serverTimestampRequest, bool debugIsTimeHopEnabled, bool debugUseClientTimeForServerTime)
        : this(funcRealtimeSinceStartup, serverTimestampRequest, debugIsTimeHopEnabled, debugUseClientTimeForServerTime, () => DateTime.UtcNow, TimeZoneInfo.Local)
    {
    }

    /// <summary>As the other constructor, with the device's UTC clock and time zone given (for tests and replays).</summary>
    public TimeManager(
        Func<float> funcRealtimeSinceStartup,
        IServerTimestampRequest serverTimestampRequest,
        bool debugIsTimeHopEnabled,
        bool debugUseClientTimeForServerTime,
        Func<DateTime> funcUtcNow,
        TimeZoneInfo timeZone)
    {
        ArgumentNullException.ThrowIfNull(funcRealtimeSinceStartup);
        ArgumentNullException.ThrowIfNull(serverTimestampRequest);
        ArgumentNullException.ThrowIfNull(funcUtcNow);
        ArgumentNullException.ThrowIfNull(timeZone);
        m_funcRealtimeSinceStartup = funcRealtimeSinceStartup;
        m_serverTimestampRequest = serverTimestampRequest;
        m_debugIsTimeHopEnabled = debugIsTimeHopEnabled;
        m_debugUseClientTimeForServerTime = debugUseClientTimeForServerTime;
        m_funcUtcNow = funcUtcNow;
        m_timeZone = timeZone;
    }

    /// <summary>Asks the server and anchors the clock to its answer; an error leaves the anchor as it was.</summary>
    public void QueryServerTime(Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_debugUseClientTimeForServerTime)
        {
            completeCallback();
            return;
        }

        m_serverTimestampRequest.Get(
            seconds =>
            {
                RefreshServerTime(seconds);
                completeCallback();
            },
            errorCallback);
    }

    /// <summary>Anchors the clock to a time obtained elsewhere.</summary>
    public void RefreshServerTime(long secondsSinceEpoch)
    {
        m_lastServerTime = secondsSinceEpoch;
        m_cachedRealtimeSinceStartupAtLastServerTime = m_funcRealtimeSinceStartup();
        m_isServerTimeAnchored = true;
    }

    /// <summary>
    /// Whether <see cref="GetServerTime"/> tells the real date: after a server answer, or always when the
    /// device's clock stands in. Before that it counts from start-up, so time-based progress must wait.
    /// </summary>
    public bool IsServerTimeAnchored() => m_isServerTimeAnchored || m_debugUseClientTimeForServerTime;

    /// <summary>The last server answer plus the real time since it; before any answer, the real time since start-up.</summary>
    public long GetServerTime()
    {
        if (m_debugUseClientTimeForServerTime)
        {
            return GetClientTime();
        }

        long elapsed = (long)(m_funcRealtimeSinceStartup() - m_cachedRealtimeSinceStartupAtLastServerTime);
        return m_lastServerTime + elapsed + Hop();
    }

    /// <summary>Server time shifted by the device's UTC offset at that instant.</summary>
    public long GetLocalServerTime()
    {
        if (m_debugUseClientTimeForServerTime)
        {
            return GetLocalClientTime();
        }

        // The hop is already inside the server time.
        DateTime utc = DateTime.SpecifyKind(Epoch.AddSeconds(GetServerTime()), DateTimeKind.Utc);
        return SecondsSinceEpoch(TimeZoneInfo.ConvertTimeFromUtc(utc, m_timeZone));
    }

    /// <summary>The device's UTC clock.</summary>
    public long GetClientTime() => SecondsSinceEpoch(m_funcUtcNow()) + Hop();

    /// <summary>The device's local wall clock.</summary>
    public long GetLocalClientTime()
    {
        DateTime utc = DateTime.SpecifyKind(m_funcUtcNow(), DateTimeKind.Utc);
        return SecondsSinceEpoch(TimeZoneInfo.ConvertTimeFromUtc(utc, m_timeZone)) + Hop();
    }

    /// <summary>Replaces the debug offset; does nothing unless the hop is enabled.</summary>
    public void TimeHop(int seconds)
    {
        if (m_debugIsTimeHopEnabled)
        {
            m_timeHopSeconds = seconds;
        }
    }

    public void ResetTimeHop()
    {
        if (m_debugIsTimeHopEnabled)
        {
            m_timeHopSeconds = 0;
        }
    }

    private long Hop() => m_debugIsTimeHopEnabled ? m_timeHopSeconds : 0;

    // Integer division of ticks truncates toward zero, exactly as whole seconds should.
    private static long SecondsSinceEpoch(DateTime date) => (date.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;
}
