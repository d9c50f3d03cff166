using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Frames of 500 running float tweens and 100 punches; a steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int c_floats = 500;
    private const int c_punches = 100;

    private HeadlessHost m_host = null!;
    private Action<float> m_sink = null!;
    private float m_total;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_sink = value => m_total += value;
        TweenEngine tweens = m_host.Scene.Tweens;
        for (int i = 0; i < c_floats; i++)
        {
            // Long enough to stay running through every iteration of the run.
            tweens.Float(0f, 1f, 1e7f, m_sink, (Easing)(1 + (i % 35)));
        }

        for (int i = 0; i < c_punches; i++)
        {
            Transform target = new SceneObject("Punched" + i).Transform;
            tweens.PunchScale(target, Vector3.One, 1e7f, 10, 0.7f);
        }

        // Warm-up frames, so lists and caches have their steady sizes.
        for (int i = 0; i < 10; i++)
        {
            m_host.Step();
        }
    }

    [Benchmark]
    public void AdvanceFrame() => m_host.Step();

    /// <summary>A frame that also starts and finishes ten tweens: pooled, so still no allocation.</summary>
    [Benchmark]
    public void AdvanceFrameStartingTenTweens()
    {
        TweenEngine tweens = m_host.Scene.Tweens;
        for (int i = 0; i < 10; i++)
        {
            tweens.Float(0f, 1f, 0f, m_sink, Easing.OutQuad);
        }

        m_host.Step();
    }
}
