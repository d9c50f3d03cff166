/*
 * Times one host step with looping sources that all play into one child mixer group, whose exposed
 * volume is changed just before the step. Setup steps once, so the first frame stays out of the
 * measurement.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>A frame with many playing sources while a mixer volume changes: it should allocate nothing.</summary>
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    private HeadlessHost m_host = null!;
    private AudioMixer m_mixer = null!;
    private float m_db;

    [Params(100)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_mixer = new AudioMixer("bench");
        AudioMixerGroup master = m_mixer.AddGroup("Master");
        AudioMixerGroup sfx = m_mixer.AddGroup("SFX", master);
        m_mixer.ExposeParameter("SFX Volume", sfx);
        var clip = new AudioClip("loop", 3f);
        for (int i = 0; i < Sources; i++)
        {
            AudioSource source = new SceneObject("Source").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.OutputGroup = sfx;
            source.Play();
        }

        m_host.Step();
    }

    [Benchmark]
    public void FrameWithVolumeChange()
    {
        // Sweeps from 0 to -40 in steps of 1, then jumps back to 0, so every call sets a value
        // different from the last.
        m_db = m_db <= -40f ? 0f : m_db - 1f;
        m_mixer.SetFloat("SFX Volume", m_db);
        m_host.Step();
    }
}
