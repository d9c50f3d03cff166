/*
 * Drives a headless host with frame lengths drawn from a seeded random source, so a failing run
 * can be repeated by its seed.
 */
using System;
using Engine;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Frames from 1 ms to 200 ms long, drawn from a seed, as a loaded or stuttering machine gives them.</summary>
internal sealed class UnevenFrames
{
    private readonly HeadlessHost m_host;
    private readonly System.Random m_random;

    public UnevenFrames(HeadlessHost host, int seed)
    {
        m_host = host;
        m_random = new System.Random(seed);
    }

    public void Step() => m_host.Step((float)(0.001 + (m_random.NextDouble() * 0.199)));

    /// <summary>
    /// Stops on the first frame that reaches the end, so it can run past it by just under 200 ms.
    /// </summary>
    public void RunFor(double seconds)
    {
        double end = m_host.Scene.Time.Time + seconds;
        while (m_host.Scene.Time.Time < end)
        {
            Step();
        }
    }

    /// <summary>
    /// The condition is checked before the first step, and the timeout counts scene time, not wall
    /// time.
    /// </summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds, string what)
    {
        double end = m_host.Scene.Time.Time + timeoutSeconds;
        while (!condition())
        {
            Assert.True(m_host.Scene.Time.Time < end, $"{what} did not happen within {timeoutSeconds} s of frame time");
            Step();
        }
    }
}
