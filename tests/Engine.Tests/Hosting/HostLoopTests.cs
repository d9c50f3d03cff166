using System.Collections.Generic;
using Engine;
using Xunit;

namespace Engine.Tests.Hosting;

public sealed class HostLoopTests
{
    private const float c_step = 0.01f;

    /// <summary>A host whose clock the test moves; it counts the pictures and records their real deltas.</summary>
    private sealed class ClockDevices : IHostDevices
    {
        public double Now { get; set; }

        public List<float> Drawn { get; } = new();

        public bool Quit { get; set; }

        public double? RealTime => Now;

        public bool PacesWaits => false;

        public void PollInput()
        {
        }

        public bool Present(float realDeltaTime)
        {
            Drawn.Add(realDeltaTime);
            return !Quit;
        }

        public void Screenshot(string name)
        {
        }
    }

    [Theory]
    // The first frame runs one step; then the real time since the last frame decides.
    [InlineData(new[] { 0.0 }, new[] { 1 })]
    // A frame shorter than a step runs none, and the time it owed is carried to the next.
    [InlineData(new[] { 0.0, 0.006, 0.012 }, new[] { 1, 0, 1 })]
    [InlineData(new[] { 0.0, 0.03 }, new[] { 1, 3 })]
    // A stall runs the cap's worth and drops the rest: the game does not race to catch up.
    [InlineData(new[] { 0.0, 1.0, 1.01 }, new[] { 1, 4, 1 })]
    public void RealTimeFramesRunTheStepsTheClockOwesUpToTheCap(double[] clock, int[] steps)
    {
        var host = new HeadlessHost(new HostOptions { FixedDeltaTime = c_step });
        var devices = new ClockDevices();
        var loop = new HostLoop(host.Scene, devices, c_step, maxStepsPerFrame: 4);
        var ran = new List<int>();
        foreach (double now in clock)
        {
            devices.Now = now;
            long before = host.Scene.Time.FrameCount;
            Assert.True(loop.RunFrame());
            ran.Add((int)(host.Scene.Time.FrameCount - before));
        }

        Assert.Equal(steps, ran);

        // Each picture is drawn with the real time since the last, a stall's included.
        Assert.Equal(clock.Length, devices.Drawn.Count);
        for (int i = 1; i < clock.Length; i++)
        {
            Assert.Equal(clock[i] - clock[i - 1], devices.Drawn[i], 4);
        }
    }

    [Fact]
    public void AWaitRunsWholeStepsAndStopsWhenTheHostQuits()
    {
        var host = new HeadlessHost(new HostOptions { FixedDeltaTime = c_step });
        var devices = new ClockDevices();
        var loop = new HostLoop(host.Scene, devices, c_step, maxStepsPerFrame: 4);

        loop.Wait(0.05f);
        Assert.Equal(5, host.Scene.Time.FrameCount);
        Assert.Equal(0.05, host.Scene.Time.Time, 5);

        devices.Quit = true;
        loop.Wait(1f);
        Assert.Equal(6, host.Scene.Time.FrameCount);
        Assert.False(loop.IsRunning);
        Assert.Throws<System.InvalidOperationException>(() => loop.Click("Spin"));
    }
}
