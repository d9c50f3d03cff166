using System;
using System.Diagnostics;
using System.Threading;
using Engine;
using Xunit;

namespace Framework.Engine.Tests;

/// <summary>Steps a headless host's frames until something that runs on real time (a web request) has happened.</summary>
public static class HostSteps
{
    public static void Until(HeadlessHost host, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "The request did not end within 15 s.");
            host.Step();
            Thread.Sleep(2);
        }
    }
}
