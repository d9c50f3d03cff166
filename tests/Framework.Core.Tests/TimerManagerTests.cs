/*
 * Checks that TimerManager runs at most one timer per id, and that stopping hands back the running
 * timer and frees the id.
 */
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public sealed class TimerManagerTests
{
    [Fact]
    public void AnIdRunsOneTimerAtATime()
    {
        var manager = new TimerManager();
        var first = new CountingTimer();
        var second = new CountingTimer();

        Assert.True(manager.StartTimer("spin", first));
        // The refused timer must not be started either, and the first one keeps the id.
        Assert.False(manager.StartTimer("spin", second));
        Assert.Equal(0, second.Starts);

        Assert.Same(first, manager.StopTimer("spin"));
        Assert.Equal((1, 1), (first.Starts, first.Stops));
        Assert.Null(manager.StopTimer("spin"));
        Assert.True(manager.StartTimer("spin", second));
    }

    [Fact]
    public void StoppingAnAbsentIdReturnsNull()
    {
        Assert.Null(new TimerManager().StopTimer("never"));
    }

    private sealed class CountingTimer : Timer
    {
        public int Starts { get; private set; }

        public int Stops { get; private set; }

        /// <summary>
        /// The running count also serves as the inherited start time, so no clock is needed.
        /// </summary>
        public override void Start() => m_startTime = ++Starts;

        public override void Stop() => m_stopTime = ++Stops;
    }
}
