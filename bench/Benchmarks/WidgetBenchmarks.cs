using System;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Benchmarks;

/// <summary>Frames of a counter counting up, ten bouncing tiles and a coin burst of 100 particles; a steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private const float c_frame = 1f / 60f;
    private const int c_bounces = 10;
    private const int c_coins = 100;

    private HeadlessHost m_host = null!;
    private UIStatsContainer m_stats = null!;
    private ParticleSystem m_coins = null!;
    private ParticlesBurstController m_burst = null!;
    private Action m_replayBurst = null!;
    private int m_frame;

    [GlobalSetup(Target = nameof(CountingUpAStat))]
    public void SetupCounter()
    {
        m_host = new HeadlessHost();
        m_stats = Build("""
            {
              "name": "Stats",
              "components": [ { "type": "UIStatsContainer", "mappings": [ { "stat": "Coins", "text": { "ref": "Coins" } } ] } ],
              "children": [ { "name": "Coins", "components": [ { "type": "Text" } ] } ]
            }
            """, typeof(UIStatsContainer), typeof(Text)).GetComponent<UIStatsContainer>()!;
        WarmUp(CountingUpAStat);
    }

    [GlobalSetup(Target = nameof(TenBounces))]
    public void SetupBounces()
    {
        m_host = new HeadlessHost();
        for (int i = 0; i < c_bounces; i++)
        {
            BounceEffect bounce = Build("""
                { "name": "Tile", "components": [ { "type": "BounceEffect", "rectTransform": { "ref": "" } } ] }
                """, typeof(BounceEffect)).GetComponent<BounceEffect>()!;
            bounce.initialDelay = i * 0.05f;
            bounce.loopDelay = 0.2f;
        }

        WarmUp(TenBounces);
    }

    [GlobalSetup(Target = nameof(CoinBurst))]
    public void SetupBurst()
    {
        m_host = new HeadlessHost();
        m_coins = new SceneObject("Coins").AddComponent<ParticleSystem>();
        m_coins.MaxParticles = c_coins;
        m_coins.EmissionRate = 0f;
        m_coins.StartLifetimeMin = 5f;
        m_coins.StartLifetimeMax = 5f;
        m_coins.StartSpeedMin = 200f;
        m_coins.StartSpeedMax = 400f;
        m_coins.Shape = ParticleShape.Circle;
        m_coins.ShapeRadius = 50f;
        m_burst = new ParticlesBurstController(m_coins, new Vector3(540f, 1700f, 0f), 0.2f, 0.8f);
        m_replayBurst = ReplayBurst;
        ReplayBurst();
        WarmUp(CoinBurst);
    }

    /// <summary>A frame of a counter that starts a new count every second, punching at the end of each.</summary>
    [Benchmark]
    public void CountingUpAStat()
    {
        if (m_frame % 60 == 0)
        {
            int from = (m_frame / 60) % 2 == 0 ? 100 : 4000;
            m_stats.CountUpStat("Coins", from, 4100 - from);
        }

        m_frame++;
        m_host.Step(c_frame);
    }

    /// <summary>A frame of ten tiles punching every 0.7 s, a little apart.</summary>
    [Benchmark]
    public void TenBounces() => m_host.Step(c_frame);

    /// <summary>A frame of a 100-coin burst that flies for 0.8 s, is pulled onto its target in 0.2 s and starts again.</summary>
    [Benchmark]
    public void CoinBurst()
    {
        m_host.Step(c_frame);
        m_burst.Update(c_frame);
    }

    private void ReplayBurst()
    {
        m_burst.Play(m_replayBurst);
        m_coins.Emit(c_coins);
    }

    /// <summary>Runs a few cycles so caches, pools and buffers reach their steady sizes.</summary>
    private static void WarmUp(Action frame)
    {
        for (int i = 0; i < 600; i++)
        {
            frame();
        }
    }

    private static SceneObject Build(string json, params Type[] types) =>
        TemplateLoader.LoadPrefab("bench.prefab", Encoding.UTF8.GetBytes(json), null, ComponentTypes.FromTypes(types)).Instantiate();
}
