/*
 * Checks that a timer's start and stop ignore the scene's time scale: at scale 0, steps of 0.25,
 * 0.5 and 0.75 s still give a start at 0.25 and a stop at 1.5.
 */
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class TimerEngineTests
{
    [Fact]
    public void StartAndStopReadTheRealTimeOfTheSceneWhateverItsTimeScale()
    {
        var host = new HeadlessHost();
        host.Scene.Time.TimeScale = 0f;
        var timers = new TimerManager();
        host.Step(0.25f);

        Assert.True(timers.StartTimer("round", new TimerEngine()));
        host.Step(0.5f);
        host.Step(0.75f);
        Timer timer = timers.StopTimer("round")!;

        Assert.Equal(0.25f, timer.startTime);
        Assert.Equal(1.5f, timer.stopTime);
    }
}
