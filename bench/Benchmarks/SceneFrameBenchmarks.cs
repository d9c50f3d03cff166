using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Steady frames of one screen of 500 UI objects (rows of images, texts and buttons in layout groups) with
/// running tweens on a fifth of them, an animator and a particle system, and the draw list built as a host
/// does. Reports the cost per frame and per object; a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private HeadlessHost m_host = null!;
    private DrawList m_drawList = null!;
    private Transform[] m_punched = null!;
    private Action[] m_restartPunch = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { Seed = 1 });
        m_drawList = new DrawList();
        BenchmarkScreens.Row[] rows = BenchmarkScreens.BuildList();
        m_punched = new Transform[rows.Length / 5];
        m_restartPunch = new Action[m_punched.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // A fifth of the rows fade their icon for ever; another fifth punch their label again and again.
            Image icon = rows[i].Icon;
            if (i % 5 == 0)
            {
                m_host.Scene.Tweens.Float(0f, 1f, 1e6f, value => icon.Color = new Color(1f, 1f, 1f, value), Easing.InOutQuad);
            }
            else if (i % 5 == 1)
            {
                int slot = i / 5;
                m_punched[slot] = rows[i].Label.Transform;
                m_restartPunch[slot] = () => Punch(slot);
                Punch(slot);
            }
        }

        var clip = new AnimationClip("pulse", 1f, AnimationWrapMode.Loop);
        clip.AddCurve(string.Empty, "Transform", "localScale.x", AnimationCurve.EaseInOut(0f, 1f, 1f, 1.2f));
        clip.AddCurve(string.Empty, "Transform", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 360f));
        SceneObject effect = BenchmarkScreens.Add(m_host.Scene.Find("Screen")!, "Effect");
        effect.AddComponent<Animator>().Play(clip);
        ParticleSystem particles = effect.AddComponent<ParticleSystem>();
        particles.MaxParticles = 200;
        particles.EmissionRate = 60f;
        effect.AddComponent<ParticleRenderer>();

        // Past the first seconds every pool, buffer and cache has reached its steady size.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "one frame of 500 UI objects, tweens, an animator and particles")]
    public int Frame()
    {
        m_host.Step(1f / 60f);
        DrawListBuilder.Build(m_host.Scene, m_drawList);
        return m_drawList.Count;
    }

    [Benchmark(Description = "the same frame, per UI object", OperationsPerInvoke = BenchmarkScreens.ObjectCount)]
    public int FramePerObject() => Frame();

    private void Punch(int slot)
    {
        m_host.Scene.Tweens.PunchScale(m_punched[slot], new Vector3(0.2f, 0.2f, 0f), 0.5f, 8, 0.7f).OnComplete(m_restartPunch[slot]);
    }
}
