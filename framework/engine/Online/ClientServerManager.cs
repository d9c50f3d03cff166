using System;
using System.Collections;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// A small HTTP client of the game server: builds addresses from the server's end point (a setting) and sends
/// requests on a routine of the executor, calling back on the main thread when they end.
/// </summary>
public class ClientServerManager
{
    private readonly string m_endPoint;
    private readonly Component m_executor;
    private readonly bool m_isChunkedTransferDisabled;

    /// <param name="isChunkedTransferDisabled">Kept for servers that refuse chunked bodies; the engine's requests send no body, so none is chunked.</param>
    public ClientServerManager(string endPoint, Component executor, bool isChunkedTransferDisabled)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        ArgumentNullException.ThrowIfNull(executor);
        m_endPoint = endPoint;
        m_executor = executor;
        m_isChunkedTransferDisabled = isChunkedTransferDisabled;
    }

    public bool isChunkedTransferDisabled => m_isChunkedTransferDisabled;

    /// <summary>The end point followed directly by the servlet path.</summary>
    public string GetApiUrl(string servletPath) => m_endPoint + servletPath;

    /// <summary>Sends the request and answers with its body as text, or the request's error text.</summary>
    public void SendRequest(WebRequest request, Action<string>? onResponse, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        m_executor.StartRoutine(Run(request, () => onResponse?.Invoke(request.Text), onError));
    }

    /// <summary>Sends the request and answers with its body's bytes, or the request's error text.</summary>
    public void SendRequest(WebRequest request, Action<byte[]>? onResponse, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        m_executor.StartRoutine(Run(request, () => onResponse?.Invoke(request.Data), onError));
    }

    private static IEnumerator Run(WebRequest request, Action respond, Action<string>? onError)
    {
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            onError?.Invoke(request.Error ?? request.Result.ToString());
            yield break;
        }
        respond();
    }
}
