/*
 * Checks that results from outside the main loop reach game code while frames are stepped. One
 * test sends requests to a loopback server, whose answers are registered in the constructor before
 * any request goes out. The other posts to a callback queue from a second thread and expects the
 * pump component to run the action during Step.
 */
using System;
using System.Diagnostics;
using System.Threading;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class ClientServerManagerTests : IDisposable
{
    private readonly LoopbackHttpServer m_server = new();
    private readonly HeadlessHost m_host = new();

    public ClientServerManagerTests()
    {
        m_server.Answer("/api/hello", 200, "hi");
        m_server.Answer("/api/gone", 404, "no");
    }

    public void Dispose() => m_server.Dispose();

    [Theory]
    [InlineData("api/hello", "text hi")]
    [InlineData("api/gone", "error HTTP/1.1 404 Not Found")]
    public void AnAnswerOrAnErrorComesBackOnAFrame(string servlet, string expected)
    {
        CoroutineExecutor executor = new SceneObject("executor").AddComponent<CoroutineExecutor>();
        ClientServerManager client = new ClientServerManager(m_server.BaseUrl, executor, isChunkedTransferDisabled: true);
        string? outcome = null;
        // The typed lambda parameter picks the overload: string here, byte[] in the request
        // further down.
        client.SendRequest(WebRequest.Get(client.GetApiUrl(servlet)), (string text) => outcome = "text " + text, error => outcome = "error " + error);
        StepUntil(() => outcome is not null);
        Assert.Equal(expected, outcome);

        byte[]? bytes = null;
        client.SendRequest(WebRequest.Get(client.GetApiUrl("api/hello")), (byte[] data) => bytes = data, null);
        StepUntil(() => bytes is not null);
        Assert.Equal("hi"u8.ToArray(), bytes);
    }

    [Fact]
    public void TheDatabaseCallbacksOfAPoolThreadRunOnTheNextFrame()
    {
        ServerCallbackPump pump = new SceneObject("pump").AddComponent<ServerCallbackPump>();
        pump.queue = new ServerCallbackQueue();
        int? thread = null;
        Thread poster = new Thread(() => pump.queue.Post(() => thread = Environment.CurrentManagedThreadId));
        poster.Start();
        // Join guarantees the action is already queued, so the null below proves it waits for a
        // frame and did not run on the posting thread.
        poster.Join();
        Assert.Null(thread);
        m_host.Step();
        // Equal ids mean the callback ran on the thread that called Step.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    private void StepUntil(Func<bool> condition) => HostSteps.Until(m_host, condition);
}
