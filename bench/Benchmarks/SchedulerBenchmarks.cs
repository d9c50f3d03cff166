using System;
using BenchmarkDotNet.Attributes;
using Engine;
using Korvel.Framework;

namespace Benchmarks;

/// <summary>
/// Frames of the scene's scheduler with 500 steps waiting, frames that also schedule and run twenty, and frames of
/// 100 count-ups of coin-sized amounts; once warm none of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private const int c_waiting = 500;
    private const int c_counts = 100;

    private HeadlessHost m_host = null!;
    private Component m_owner = null!;
    private Action m_step = null!;
    private Func<bool> m_never = null!;
    private CountUp[] m_counts = Array.Empty<CountUp>();
    private long m_shown;
    private int m_ran;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_owner = new SceneObject("Owner").AddComponent<Image>();
        m_step = () => m_ran++;
        m_never = () => false;
        Scheduler scheduler = m_host.Scene.Scheduler;
        for (int i = 0; i < c_waiting; i++)
        {
            // Half wait for a time past the run, half for a condition that never holds: both are checked every frame.
            if (i % 2 == 0)
            {
                scheduler.After(m_owner, 1e9, m_step);
            }
            else
            {
                scheduler.When(m_owner, m_never, m_step);
            }
        }

        m_counts = new CountUp[c_counts];
        for (int i = 0; i < c_counts; i++)
        {
            m_counts[i] = new CountUp(m_host.Scene.Tweens, amount => m_shown = amount);
        }

        for (int i = 0; i < 10; i++)
        {
            FrameSchedulingAndRunningTwentySteps();
            FrameOfAHundredCountUps();
        }
    }

    /// <summary>A frame with the waiting steps checked.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => m_host.Step();

    /// <summary>A frame that schedules ten steps for the next frame and ten after a short delay, and runs those due.</summary>
    [Benchmark]
    public void FrameSchedulingAndRunningTwentySteps()
    {
        Scheduler scheduler = m_host.Scene.Scheduler;
        for (int i = 0; i < 10; i++)
        {
            scheduler.NextFrame(m_owner, m_step);
            scheduler.After(m_owner, 0.01, m_step);
        }

        m_host.Step(0.02f);
    }

    /// <summary>A frame of 100 count-ups near 2^53, restarted when they land, so starts and completions are in it too.</summary>
    [Benchmark]
    public void FrameOfAHundredCountUps()
    {
        for (int i = 0; i < m_counts.Length; i++)
        {
            if (!m_counts[i].IsRunning)
            {
                m_counts[i].Start((1L << 53) - 1_000_000 - i, (1L << 53) - 1 - i, 0.05f * (1 + (i % 10)), Ease.InOutQuad, null);
            }
        }

        m_host.Step(0.02f);
    }
}
