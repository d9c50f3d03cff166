/*
 * Gives tests a real HTTP endpoint without leaving the machine. The constructor picks a port,
 * starts listening and leaves ServeAsync running in the background, handling requests one after
 * another while the test registers answers from its own thread; the collections are concurrent for
 * that reason. Register an answer before requesting its path, since the lookup happens once, on
 * arrival.
 */
using System;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Tasks;

namespace Framework.Engine.Tests;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 answering each path with a fixed status and body; a path it does not
/// know is held open unanswered until the server is disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly ConcurrentDictionary<string, (int Status, string Body)> m_answers = new();
    private readonly ConcurrentBag<HttpListenerContext> m_held = new();

    public LoopbackHttpServer()
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        m_listener.Prefixes.Add(BaseUrl);
        m_listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// The path is matched against the URL's AbsolutePath, so it starts with a slash and carries no
    /// query string. A second answer for the same path replaces the first.
    /// </summary>
    public void Answer(string path, int status, string body) => m_answers[path] = (status, body);

    public void Dispose()
    {
        // Held requests are aborted first, so clients still waiting see a dropped connection and
        // do not hang.
        foreach (HttpListenerContext context in m_held)
        {
            context.Response.Abort();
        }

        m_listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port. The probe is disposed on return, which frees
        // the port for the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await m_listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, and that is the loop's normal
                // way out.
                return;
            }

            if (!m_answers.TryGetValue(context.Request.Url!.AbsolutePath, out (int Status, string Body) answer))
            {
                // Parking the request and going on keeps one unanswered path from blocking the
                // others.
                m_held.Add(context);
                continue;
            }

            byte[] body = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            // The length is counted in UTF-8 bytes, not characters: "é" counts as 2.
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }
}
