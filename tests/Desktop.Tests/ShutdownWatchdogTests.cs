/*
 * Checks both outcomes of ShutdownWatchdog: a step that overruns its limit triggers the exit
 * callback and a warning, and a watchdog disposed in time does neither. The exit is passed in as a
 * callback, so the test process survives.
 */
using System;
using System.Threading;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

public sealed class ShutdownWatchdogTests
{
    [Fact]
    public void AStepThatNeverReturnsEndsTheProcessAfterTheLimit()
    {
        using var released = new ManualResetEventSlim();
        int? exitCode = null;
        var log = new EngineLog { Output = null };
        string? warning = null;
        log.MessageLogged += (condition, _, _) => warning = condition;

        // The step waits as the sound device's shutdown does on a server that went away; only the exit frees it.
        using (ShutdownWatchdog watchdog = ShutdownWatchdog.Start("Closing the sound device", TimeSpan.FromMilliseconds(50), log, code =>
        {
            // Stored before the event is set, so the waiting test thread is sure to see it.
            exitCode = code;
            released.Set();
        }))
        {
            Assert.True(released.Wait(TimeSpan.FromSeconds(10)), "the watchdog never fired");
            Assert.True(watchdog.HasFired);
        }

        Assert.Equal(0, exitCode);
        Assert.Equal("Closing the sound device did not end within 0.05 s; the program ends without waiting for it.", warning);
    }

    [Fact]
    public void AStepThatReturnsInTimeLeavesTheProcessAlone()
    {
        int calls = 0;
        ShutdownWatchdog watchdog = ShutdownWatchdog.Start("Closing the sound device", TimeSpan.FromMilliseconds(100), new EngineLog { Output = null }, _ => calls++);
        watchdog.Dispose();

        // Three times the limit, long enough for a timer that Dispose failed to stop to show
        // itself.
        Thread.Sleep(300);

        Assert.Equal(0, calls);
        Assert.False(watchdog.HasFired);
    }
}
