using System;
using System.Collections;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Fetches the time server's clock with one HTTP GET whose body is a whole number of seconds since
/// 1970-01-01 UTC; runs on <see cref="CoroutineExecutor"/> and calls back on the main thread.
/// </summary>
public class ServerTimestampRequest : IServerTimestampRequest
{
    /// <summary>Seconds an unanswered request waits before it reports a time-out.</summary>
    public const int c_defaultTimeoutSeconds = 30;

    // A body longer than this is cut in the error text: it is shown to the player in a prompt.
    private const int c_maxQuotedBodyLength = 64;

    private readonly string m_url;
    private readonly int m_timeoutSeconds;

    public ServerTimestampRequest(string url)
        : this(url, c_defaultTimeoutSeconds)
    {
    }

    /// <param name="timeoutSeconds">Seconds before an unanswered request gives up; 0 waits for ever.</param>
    public ServerTimestampRequest(string url, int timeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentOutOfRangeException.ThrowIfNegative(timeoutSeconds);
        m_url = url;
        m_timeoutSeconds = timeoutSeconds;
    }

    public string url => m_url;

    /// <summary>Starts the request and returns at once; no retry, a failure is the caller's to retry.</summary>
    public void Get(Action<long> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        CoroutineExecutor.StartCoroutine(Run(completeCallback, errorCallback));
    }

    /// <summary>Reads a body of one optionally signed decimal integer with white space around it.</summary>
    public static bool TryParseSeconds(string body, out long seconds)
    {
        ArgumentNullException.ThrowIfNull(body);
        return long.TryParse(body, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds);
    }

    private IEnumerator Run(Action<long> completeCallback, Action<string> errorCallback)
    {
        // The request is disposed however the routine ends, also when a callback throws.
        using WebRequest request = WebRequest.Get(m_url);
        request.TimeoutSeconds = m_timeoutSeconds;
        request.Send();
        yield return request;

        string? error = request.Error;
        if (!string.IsNullOrEmpty(error))
        {
            errorCallback(error);
            yield break;
        }

        string body = request.Text;
        if (TryParseSeconds(body, out long seconds))
        {
            completeCallback(seconds);
        }
        else
        {
            errorCallback(NotANumberMessage(body));
        }
    }

    private string NotANumberMessage(string body)
    {
        string quoted = body.Length > c_maxQuotedBodyLength ? string.Concat(body.AsSpan(0, c_maxQuotedBodyLength), "...") : body;
        return $"The time server {m_url} answered \"{quoted}\", which is not a whole number of seconds.";
    }
}
