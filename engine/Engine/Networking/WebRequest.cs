using System.Diagnostics;
using System.IO;
using System.Net.Http;
using System.Text;
using System.Threading.Tasks;
using System.Threading;
using System;
using Engine.Assets;

namespace Engine.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the host could not be reached, the file could not be read, the time-out ran out or the request was aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an HTTP error status (400 or above).</summary>
    ProtocolError = 3,

    /// <summary>The answer arrived but its body could not be read.</summary>
    DataProcessingError = 4,
}

/// <summary>
/// A GET of an http(s) address, a file:// address or a plain file path, run on a background task and
/// polled once per frame on the main thread. A routine can yield it to wait for its end.
/// </summary>
/// <remarks>
/// The outcome is taken in on the main thread when a property is read, so nothing changes under a
/// frame. The time-out is real time from <see cref="Send"/>. A file read answers with code 0.
/// </remarks>
public sealed class WebRequest : IRoutineWait, IDisposable
{
    private static readonly Lazy<HttpClient> s_client = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly CancellationTokenSource m_cancel = new();
    private readonly Stopwatch m_clock = new();
    private Task? m_task;
    private Outcome? m_pending;
    private WebRequestResult m_result;
    private string? m_error;
    private long m_responseCode;
    private byte[] m_data = Array.Empty<byte>();
    private string? m_text;
    private bool m_isDone;
    private bool m_isDisposed;

    private WebRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    /// <summary>Seconds before an unanswered request gives up with "Request timeout"; 0 waits for ever.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>True once the request has ended, in any way.</summary>
    public bool IsDone
    {
        get
        {
            Poll();
            return m_isDone;
        }
    }

    public WebRequestResult Result
    {
        get
        {
            Poll();
            return m_result;
        }
    }

    /// <summary>What went wrong, or null on success and while in progress.</summary>
    public string? Error
    {
        get
        {
            Poll();
            return m_error;
        }
    }

    /// <summary>The HTTP status code; 0 before an answer and for file reads.</summary>
    public long ResponseCode
    {
        get
        {
            Poll();
            return m_responseCode;
        }
    }

    /// <summary>The body's bytes; empty until done, kept for error statuses too.</summary>
    public byte[] Data
    {
        get
        {
            Poll();
            return m_data;
        }
    }

    /// <summary>The body as UTF-8 text.</summary>
    public string Text
    {
        get
        {
            Poll();
            return m_text ??= AssetLoadContext.DecodeText(m_data);
        }
    }

    /// <summary>A request to GET <paramref name="url"/>; nothing happens until <see cref="Send"/>.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        return new WebRequest(url);
    }

    /// <summary>Starts the request on a background task and returns at once.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(m_isDisposed, this);
        if (m_task is not null || m_isDone)
        {
            throw new InvalidOperationException($"The request for '{Url}' was already sent.");
        }

        m_result = WebRequestResult.InProgress;
        m_clock.Start();
        CancellationToken token = m_cancel.Token;
        string? filePath = FilePathOf(Url);
        m_task = filePath is null
            ? Task.Run(() => FetchAsync(Url, token), token)
            : Task.Run(() => ReadFileAsync(filePath, token), token);
        return this;
    }

    /// <summary>Ends a running request at once with a connection error.</summary>
    public void Abort()
    {
        if (m_task is null || m_isDone)
        {
            return;
        }

        m_cancel.Cancel();
        Finish(new Outcome(WebRequestResult.ConnectionError, "Request aborted", 0, Array.Empty<byte>()));
    }

    public void Dispose()
    {
        if (m_isDisposed)
        {
            return;
        }

        Abort();
        m_isDisposed = true;
        m_data = Array.Empty<byte>();
        m_text = null;

        // The background task may still hold the token; it ends on its own once cancelled.
        if (m_task is null || m_task.IsCompleted)
        {
            m_cancel.Dispose();
        }
    }

    public override string ToString() => $"WebRequest GET {Url}";

    /// <summary>The local path of a file:// address or a plain path; null for http(s).</summary>
    private static string? FilePathOf(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsFile ? uri.LocalPath : url["file://".Length..];
        }

        return url;
    }

    private static HttpClient CreateClient()
    {
        // Time-outs are per request (TimeoutSeconds), not the client's.
        return new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    private void Poll()
    {
        if (m_isDone || m_task is null)
        {
            return;
        }

        if (m_task.IsCompleted)
        {
            Finish(m_pending ?? new Outcome(WebRequestResult.ConnectionError, m_task.Exception?.GetBaseException().Message ?? "Request failed", 0, Array.Empty<byte>()));
            return;
        }

        if (TimeoutSeconds > 0 && m_clock.Elapsed.TotalSeconds >= TimeoutSeconds)
        {
            m_cancel.Cancel();
            Finish(new Outcome(WebRequestResult.ConnectionError, "Request timeout", 0, Array.Empty<byte>()));
        }
    }

    private void Finish(Outcome outcome)
    {
        m_isDone = true;
        m_clock.Stop();
        m_result = outcome.Result;
        m_error = outcome.Error;
        m_responseCode = outcome.Code;
        m_data = outcome.Data;
        m_text = null;
    }

    private async Task FetchAsync(string url, CancellationToken token)
    {
        HttpResponseMessage response;
        try
        {
            response = await s_client.Value.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or InvalidOperationException or UriFormatException or OperationCanceledException)
        {
            m_pending = new Outcome(WebRequestResult.ConnectionError, ConnectionMessage(exception), 0, Array.Empty<byte>());
            return;
        }

        using (response)
        {
            long code = (int)response.StatusCode;
            byte[] body;
            try
            {
                body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException)
            {
                m_pending = new Outcome(WebRequestResult.DataProcessingError, $"Failed to receive data: {exception.Message}", code, Array.Empty<byte>());
                return;
            }

            m_pending = response.IsSuccessStatusCode || code < 400
                ? new Outcome(WebRequestResult.Success, null, code, body)
                : new Outcome(WebRequestResult.ProtocolError, $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd(), code, body);
        }
    }

    private async Task ReadFileAsync(string path, CancellationToken token)
    {
        try
        {
            byte[] bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            m_pending = new Outcome(WebRequestResult.Success, null, 0, bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OperationCanceledException)
        {
            m_pending = new Outcome(WebRequestResult.ConnectionError, $"Cannot read file '{path}': {exception.Message}", 0, Array.Empty<byte>());
        }
    }

    private static string ConnectionMessage(Exception exception)
    {
        var text = new StringBuilder("Cannot connect to destination host");
        if (exception.Message.Length > 0)
        {
            text.Append(" (").Append(exception.Message).Append(')');
        }

        return text.ToString();
    }

    private sealed record Outcome(WebRequestResult Result, string? Error, long Code, byte[] Data);
}
