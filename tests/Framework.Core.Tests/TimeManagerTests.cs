/*
 * Checks the server and client clocks of TimeManager and the boot step that queries the server
 * time. Real time, UTC time, the time zone and the server request are all passed in, so no test
 * waits or uses a network. Server time is the last anchor plus the real time passed since it was
 * set; a query sets the anchor when the stub is answered by hand. Time hops and zone offsets are
 * added on top.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public sealed class TimeManagerTests
{
    /// <summary>
    /// The extra 500 milliseconds show that client time drops the fraction: the expected value
    /// below is that of 12:00:00 exactly.
    /// </summary>
    private static readonly DateTime s_utcNow = new(2024, 7, 1, 12, 0, 0, 500, DateTimeKind.Utc);
    private const long c_utcNowSeconds = 1719835200;

    private float m_realtime;
    private readonly StubTimestampRequest m_request = new();

    /// <summary>
    /// The lambda reads m_realtime at each call, so assigning the field moves the clock of a
    /// manager that already exists.
    /// </summary>
    private TimeManager Create(bool hop = false, bool useClientTime = false, TimeZoneInfo? zone = null) =>
        new(() => m_realtime, m_request, hop, useClientTime, () => s_utcNow, zone ?? TimeZoneInfo.Utc);

    [Fact]
    public void ServerTimeCountsRealTimeFromTheAnchorAndFromStartUpBeforeOne()
    {
        TimeManager manager = Create();
        // Without an anchor the count runs from start-up, and 12.9 is cut to 12, not rounded.
        m_realtime = 12.9f;
        Assert.Equal(12, manager.GetServerTime());

        m_realtime = 5f;
        manager.RefreshServerTime(1000);
        // 2.7 seconds have passed since the anchor at 5, which gives 1000 + 2 = 1002.
        m_realtime = 7.7f;
        Assert.Equal(1002, manager.GetServerTime());
        Assert.Equal(0, m_request.Calls);
    }

    [Fact]
    public void AQueryAnchorsOnTheAnswerAndAnErrorKeepsThePreviousAnchor()
    {
        TimeManager manager = Create();
        int completed = 0;
        var errors = new List<string>();
        m_realtime = 3f;
        manager.QueryServerTime(() => completed++, errors.Add);
        m_request.Answer(86400);
        Assert.Equal(1, completed);

        manager.QueryServerTime(() => completed++, errors.Add);
        m_request.Fail("HTTP/1.1 404 Not Found");
        // The answer arrived at real time 3, so ten seconds have passed by 13 and 86400 becomes
        // 86410. Had the failed query moved or cleared the anchor, this sum would differ.
        m_realtime = 13f;

        Assert.Equal(1, completed);
        Assert.Equal(new[] { "HTTP/1.1 404 Not Found" }, errors);
        Assert.Equal(86410, manager.GetServerTime());
    }

    [Fact]
    public void TheClockCountsAsAnchoredOnlyOnceAServerAnswerArrived()
    {
        TimeManager manager = Create();
        manager.QueryServerTime(() => { }, _ => { });
        m_request.Fail("offline");
        Assert.False(manager.IsServerTimeAnchored());

        manager.QueryServerTime(() => { }, _ => { });
        m_request.Answer(1_800_000_000);
        Assert.True(manager.IsServerTimeAnchored());
        // With client time standing in for server time, the clock counts as anchored without a
        // query.
        Assert.True(Create(useClientTime: true).IsServerTimeAnchored());
    }

    [Fact]
    public void ClientTimeForServerTimeCompletesAtOnceWithoutARequest()
    {
        TimeManager manager = Create(useClientTime: true);
        bool completed = false;
        // The callback runs inside this call, so the flag can be checked on the next line.
        manager.QueryServerTime(() => completed = true, _ => Assert.Fail("no error expected"));

        Assert.True(completed);
        Assert.Equal(0, m_request.Calls);
        Assert.Equal(c_utcNowSeconds, manager.GetClientTime());
        Assert.Equal(manager.GetClientTime(), manager.GetServerTime());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 60)]
    public void TheTimeHopReplacesItsOffsetOnlyWhenEnabled(bool enabled, long expectedOffset)
    {
        TimeManager manager = Create(hop: enabled, zone: FixedZone(2));
        manager.RefreshServerTime(1000);
        // The second hop replaces the first: the offset ends at 60, not 3660. With hops disabled
        // both calls have no effect. The offset reaches all four clocks, and the local ones add
        // 7200 more for the zone two hours ahead.
        manager.TimeHop(3600);
        manager.TimeHop(60);

        Assert.Equal(1000 + expectedOffset, manager.GetServerTime());
        Assert.Equal(1000 + expectedOffset + 7200, manager.GetLocalServerTime());
        Assert.Equal(c_utcNowSeconds + expectedOffset, manager.GetClientTime());
        Assert.Equal(c_utcNowSeconds + 7200 + expectedOffset, manager.GetLocalClientTime());

        manager.ResetTimeHop();
        Assert.Equal(1000, manager.GetServerTime());
    }

    [Theory]
    [InlineData(1577836800, 1577840400)] // 2020-01-01 00:00 UTC, winter: one hour ahead
    [InlineData(1593561600, 1593568800)] // 2020-07-01 00:00 UTC, summer: two hours ahead
    public void LocalServerTimeFollowsTheOffsetOfItsOwnInstant(long serverSeconds, long expectedLocal)
    {
        // The injected UTC clock stands in July. Using its offset for the January row would give
        // two hours instead of one, so the offset has to come from the server time itself.
        TimeManager manager = Create(zone: ZoneWithSummerTime());
        manager.RefreshServerTime(serverSeconds);

        Assert.Equal(expectedLocal, manager.GetLocalServerTime());
    }

    [Fact]
    public void LocalClientTimeIsTheWallClockOfTheZone()
    {
        TimeManager manager = Create(zone: ZoneWithSummerTime());
        Assert.Equal(c_utcNowSeconds + 7200, manager.GetLocalClientTime());
    }

    [Fact]
    public void TheBootStepReportsTheRequestErrorAndARetryAsksAgain()
    {
        var sequence = new BootupSequence();
        // Start makes the first request and the retry the second, hence the count of 2. The
        // failure passes its text on and leaves the sequence unfinished until the retry is
        // answered.
        sequence.Add(new BootupStepCheckServerTime(Create()));
        var errors = new List<string>();
        bool complete = false;
        sequence.OnBootupStepErrorEvent += errors.Add;
        sequence.OnCompleteEvent += () => complete = true;

        sequence.Start();
        m_request.Fail("Cannot connect to destination host");
        Assert.Equal(new[] { "Cannot connect to destination host" }, errors);
        Assert.False(complete);

        sequence.RetryCurrentStep();
        Assert.Equal(2, m_request.Calls);
        m_request.Answer(5000);
        Assert.True(complete);
    }

    private static TimeZoneInfo FixedZone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Fixed+{hours}", TimeSpan.FromHours(hours), $"Fixed+{hours}", $"Fixed+{hours}");

    /// <summary>One hour ahead of UTC, two from the last Sunday of March to the last Sunday of October.</summary>
    private static TimeZoneInfo ZoneWithSummerTime()
    {
        // Week 5 stands for the last such weekday of the month. The start is given in standard
        // time and the end in summer time, so 02:00 and 03:00 both fall on 01:00 UTC.
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        // The rule adds one hour to the zone's base offset of one, and covers all dates so that
        // each test year has summer time.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Summer+1", TimeSpan.FromHours(1), "Summer+1", "Winter+1", "Summer+2", new[] { rule });
    }

    /// <summary>A request the test answers by hand.</summary>
    private sealed class StubTimestampRequest : IServerTimestampRequest
    {
        /// <summary>
        /// Only the callbacks of the latest Get are kept, so a test must trigger a request before
        /// it calls Answer or Fail.
        /// </summary>
        private Action<long>? m_complete;
        private Action<string>? m_error;

        public int Calls { get; private set; }

        public void Get(Action<long> completeCallback, Action<string> errorCallback)
        {
            Calls++;
            m_complete = completeCallback;
            m_error = errorCallback;
        }

        public void Answer(long seconds) => m_complete!(seconds);

        public void Fail(string error) => m_error!(error);
    }
}
