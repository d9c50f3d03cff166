/*
 * Exercises the engine's WebRequest against a small HTTP server inside the test process and
 * against files on disk. The constructor starts a listener on a free loopback port, and ServeAsync
 * hands each incoming request to its own RespondAsync task, where the request path picks the
 * reply. A test sends a request, waits through WaitUntilDone or a routine where the end is not
 * immediate, and then checks the outcome. Dispose cancels the shared token and closes the
 * listener, which ends the serving loop and any delayed reply.
 */
using System;
using System.Collections;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine.Tests.Assets;
using WebRequest = Engine.Networking.WebRequest;
using Xunit;

namespace Engine.Tests.Networking;

/// <summary>
/// xUnit builds a new instance for each test case, so listener, port and token are not shared
/// between cases.
/// </summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly string m_baseUrl;

    public WebRequestTests()
    {
        int port = FreePort();
        m_baseUrl = $"http://127.0.0.1:{port}/";
        m_listener.Prefixes.Add(m_baseUrl);
        m_listener.Start();
        // Has to follow Start: on a listener that is not running GetContextAsync throws, and
        // ServeAsync would return without serving anything.
        _ = Task.Run(ServeAsync);
    }

    public void Dispose()
    {
        // Cancelling first ends a "slow" reply still in its delay. The source is disposed last
        // because the serving code reads it; RespondAsync catches the ObjectDisposedException that
        // a late read of the token gives.
        m_stop.Cancel();
        m_listener.Close();
        m_stop.Dispose();
    }

    /// <summary>
    /// Error statuses must still deliver the body: 404 keeps "nope", and the empty 500 reply gives
    /// an empty Text, not null. Error stays null only for the 200 case.
    /// </summary>
    [Theory]
    [InlineData("hello", WebRequestResult.Success, 200, "hi there", null)]
    [InlineData("missing", WebRequestResult.ProtocolError, 404, "nope", "404")]
    [InlineData("broken", WebRequestResult.ProtocolError, 500, "", "500")]
    public void AnHttpGetReportsItsOutcome(string path, WebRequestResult result, int code, string body, string? errorPart)
    {
        using WebRequest request = WebRequest.Get(m_baseUrl + path).Send();

        WaitUntilDone(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(body, request.Text);
        if (errorPart is null)
        {
            Assert.Null(request.Error);
        }
        else
        {
            Assert.Contains(errorPart, request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnUnansweredRequestTimesOut()
    {
        using WebRequest request = WebRequest.Get(m_baseUrl + "slow");
        // One second is well below the 5 s the server waits on "slow", so the request's own limit
        // ends it first.
        request.TimeoutSeconds = 1;
        request.Send();

        Assert.False(request.IsDone);
        WaitUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void AnAbortedRequestEndsAtOnce()
    {
        using WebRequest request = WebRequest.Get(m_baseUrl + "slow").Send();

        request.Abort();

        // Read with no polling in between, so Abort itself must bring the request to its final
        // state.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    /// <summary>
    /// FreePort releases its port before returning it, so the request is sent to a port where this
    /// test starts no listener.
    /// </summary>
    [Fact]
    public void NoServerIsAConnectionError()
    {
        using WebRequest request = WebRequest.Get($"http://127.0.0.1:{FreePort()}/x").Send();

        WaitUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void FilesAreReadByAddressOrPath()
    {
        // The space matters: the URI form holds "data%20file.json" and the plain path does not,
        // yet both must open the same file.
        string path = Path.Combine(TestMedia.NewFolder(), "data file.json");
        File.WriteAllText(path, "{\"x\": 1}");

        foreach (string address in new[] { new Uri(path).AbsoluteUri, path })
        {
            using WebRequest request = WebRequest.Get(address).Send();
            WaitUntilDone(request);

            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal("{\"x\": 1}", request.Text);
            Assert.Equal(Encoding.UTF8.GetBytes("{\"x\": 1}"), request.Data);
        }
    }

    [Fact]
    public void AMissingFileIsAConnectionErrorNamingIt()
    {
        string path = Path.Combine(TestMedia.NewFolder(), "absent.txt");
        using WebRequest request = WebRequest.Get("file://" + path).Send();

        WaitUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(path, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ARoutineWaitsForTheRequest()
    {
        var host = new HeadlessHost();
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        using WebRequest request = WebRequest.Get(m_baseUrl + "hello").Send();
        waiter.StartRoutine(waiter.Await(request));

        var clock = Stopwatch.StartNew();
        while (waiter.Text is null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Stepping advances the routine, while the short sleep gives the server's thread real
            // time to answer. The 10 s limit turns a hang into a failed assertion.
            host.Step();
            Thread.Sleep(2);
        }

        Assert.Equal("hi there", waiter.Text);
    }

    [Fact]
    public void ARequestIsSentOnce()
    {
        using WebRequest request = WebRequest.Get(m_baseUrl + "hello").Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    private static void WaitUntilDone(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "The request did not end within 10 s.");
            Thread.Sleep(5);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The number is read while the probe still
        // listens, and disposing the probe on return frees the port for the caller.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await m_listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // The normal way out of the loop: closing the listener makes the pending
                // GetContextAsync throw, whereas the token is only checked between requests.
                return;
            }

            // Not awaited, so a "slow" reply does not keep the loop from accepting the next
            // request.
            _ = Task.Run(() => RespondAsync(context));
        }
    }

    private async Task RespondAsync(HttpListenerContext context)
    {
        try
        {
            string path = context.Request.Url!.AbsolutePath.TrimStart('/');
            if (path == "slow")
            {
                // If the delay runs out uncancelled, "slow" falls through to the default arm below
                // and gets a 404.
                await Task.Delay(TimeSpan.FromSeconds(5), m_stop.Token);
            }

            (int code, string body) = path switch
            {
                "hello" => (200, "hi there"),
                "broken" => (500, ""),
                _ => (404, "nope"),
            };
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = code;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception exception) when (exception is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
            // The test ended first.
        }
    }

    private sealed class Waiter : Component
    {
        public string? Text { get; private set; }

        public IEnumerator Await(WebRequest request)
        {
            // The routine resumes once the request is done, so Text goes from null to the final
            // body in one step; the test's loop relies on that as its signal.
            yield return request;
            Text = request.Text;
        }
    }
}
