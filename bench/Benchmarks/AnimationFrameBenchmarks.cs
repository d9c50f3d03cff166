using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Frames of a scene of looping animators (curves and events) and emitting particle systems; steady frames allocate nothing.</summary>
[MemoryDiagnoser]
public class AnimationFrameBenchmarks
{
    private HeadlessHost m_host = null!;

    [Params(100)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { Seed = 1 });
        var clip = new AnimationClip("pulse", 1f, AnimationWrapMode.Loop);
        clip.AddCurve(string.Empty, "Transform", "localScale.x", AnimationCurve.EaseInOut(0f, 1f, 1f, 1.2f));
        clip.AddCurve(string.Empty, "Transform", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 360f));
        clip.AddCurve(string.Empty, "ParticleRenderer", "color.a", AnimationCurve.Linear(0f, 1f, 1f, 0.5f));
        clip.AddEvent(0.5f, "Ping", "half");
        for (int i = 0; i < Objects; i++)
        {
            var sceneObject = new SceneObject("Effect" + i);
            ParticleSystem particles = sceneObject.AddComponent<ParticleSystem>();
            particles.MaxParticles = 200;
            particles.EmissionRate = 60f;
            particles.Gravity = 300f;
            particles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            particles.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            sceneObject.AddComponent<ParticleRenderer>();
            Animator animator = sceneObject.AddComponent<Animator>();
            animator.Play(clip);
        }

        // Past the first second every buffer is full in steady state and every binding is made.
        for (int i = 0; i < 240; i++)
        {
            m_host.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => m_host.Step(1f / 60f);
}
