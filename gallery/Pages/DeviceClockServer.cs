using System;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>A time server that answers at once with the device's clock, so the pages work offline.</summary>
internal sealed class DeviceClockServer : IServerTimestampRequest
{
    public void Get(Action<long> completeCallback, Action<string> errorCallback) =>
        completeCallback((long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
}
