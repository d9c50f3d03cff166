/*
 * Runs ServerTimestampRequest against a loopback HTTP server, both directly and through
 * TimeManager. The constructor registers the server's answers, and each test then asks for one
 * path. Callbacks arrive while the host steps frames, so Fetch and RunUntilDone start a request
 * and keep stepping until one has been called.
 */
using System;
using System.Diagnostics;
using System.Threading;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class ServerTimestampRequestTests : IDisposable
{
    private readonly LoopbackHttpServer m_server = new();
    private readonly HeadlessHost m_host = new();

    public ServerTimestampRequestTests()
    {
        m_server.Answer("/timestamp/", 200, "86400\n");
        // The sign and the white space around the number, line break included, must not stop the
        // body from being read.
        m_server.Answer("/signed/", 200, "  -42 \r\n");
        m_server.Answer("/word/", 200, "soon");
        m_server.Answer("/missing/", 404, "not here");
    }

    public void Dispose() => m_server.Dispose();

    [Theory]
    [InlineData("timestamp/", 86400L)]
    [InlineData("signed/", -42L)]
    public void AWholeNumberBodyCompletesWithItsValue(string path, long expected)
    {
        (long? seconds, string? error) = Fetch(new ServerTimestampRequest(m_server.BaseUrl + path));

        Assert.Null(error);
        Assert.Equal(expected, seconds);
    }

    /// <summary>
    /// The two rows fail differently: one gets a successful status with a body that is no number,
    /// the other an error status.
    /// </summary>
    [Theory]
    [InlineData("word/", "\"soon\", which is not a whole number")]
    [InlineData("missing/", "404")]
    public void AFaultReachesTheErrorCallbackOnly(string path, string errorPart)
    {
        (long? seconds, string? error) = Fetch(new ServerTimestampRequest(m_server.BaseUrl + path));

        Assert.Null(seconds);
        Assert.Contains(errorPart, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// No answer is registered for this path, so the one-second limit is what ends the request.
    /// </summary>
    [Fact]
    public void AnUnansweredRequestTimesOut()
    {
        (long? seconds, string? error) = Fetch(new ServerTimestampRequest(m_server.BaseUrl + "never/", timeoutSeconds: 1));

        Assert.Null(seconds);
        Assert.Equal("Request timeout", error);
    }

    [Fact]
    public void AnErrorStatusLeavesTheClockOnItsPreviousAnchor()
    {
        // Held at 0 during the queries, so the time read afterwards is exactly the server's 86400.
        float realtime = 0f;
        var manager = new TimeManager(() => realtime, new ServerTimestampRequest(m_server.BaseUrl + "timestamp/"), false, false);
        RunUntilDone(manager.QueryServerTime);
        Assert.Equal(86400, manager.GetServerTime());

        var failing = new TimeManager(() => realtime, new ServerTimestampRequest(m_server.BaseUrl + "missing/"), false, false);
        // Anchors this manager at 1000 by hand. The failed query must leave that anchor alone, so
        // 2.5 seconds later the clock reads 1002, in whole seconds.
        failing.RefreshServerTime(1000);
        string? error = RunUntilDone(failing.QueryServerTime);
        realtime = 2.5f;

        Assert.Contains("404", error, StringComparison.Ordinal);
        Assert.Equal(1002, failing.GetServerTime());
    }

    /// <summary>
    /// Both callbacks raise the same counter, so the check for exactly one call also catches a
    /// request that reports a value and an error.
    /// </summary>
    private (long? Seconds, string? Error) Fetch(ServerTimestampRequest request)
    {
        long? seconds = null;
        string? error = null;
        int calls = 0;
        request.Get(value => { seconds = value; calls++; }, text => { error = text; calls++; });
        StepUntil(() => calls > 0);

        // One more frame: a second callback would show here.
        m_host.Step();
        Assert.Equal(1, calls);
        return (seconds, error);
    }

    /// <summary>
    /// Gives null on success and the error text on failure. Both callbacks set done, so a failed
    /// query ends the wait too.
    /// </summary>
    private string? RunUntilDone(Action<Action, Action<string>> query)
    {
        bool done = false;
        string? error = null;
        query(() => done = true, text => { error = text; done = true; });
        StepUntil(() => done);
        return error;
    }

    /// <summary>Steps frames until the condition holds; the requests run on real time, so this waits in real time.</summary>
    private void StepUntil(Func<bool> condition) => HostSteps.Until(m_host, condition);
}
