using System;

namespace Korvel.Framework;

/// <summary>Asks a time server for its clock.</summary>
public interface IServerTimestampRequest
{
    /// <summary>
    /// Starts the request; at most one of the callbacks runs, once: <paramref name="completeCallback"/> with
    /// the server's seconds since 1970-01-01 UTC, or <paramref name="errorCallback"/> with the error text.
    /// </summary>
    void Get(Action<long> completeCallback, Action<string> errorCallback);
}
