/*
 * Checks how an AudioSource keeps its own play time as the host steps, and which calls it makes on
 * the audio output. Make wires a headless host, a source with a clip of known length and a
 * RecordingOutput that writes each call down as text. The tests then run simulated time and
 * compare both the source's state and the exact list of calls, so a superfluous call fails them as
 * surely as a missing one.
 */
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Numbers are rounded to two decimals in the recorded text, so expected strings stay short: a
    /// gain of 0.05 reads "gain 0.05" and a full one "gain 1".
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public bool IsAvailable => true;

        /// <summary>
        /// The gain is read from the source at the moment of the call, so it must already include
        /// volume and mixer group when Play arrives.
        /// </summary>
        public void Play(AudioSource source, float startTime) => Calls.Add($"play {startTime:0.##} gain {source.EffectiveGain:0.##}");

        public void Stop(AudioSource source) => Calls.Add("stop");

        public void Pause(AudioSource source) => Calls.Add("pause");

        public void Resume(AudioSource source) => Calls.Add("resume");

        public void SetGain(AudioSource source, float linearGain) => Calls.Add($"gain {linearGain:0.##}");

        public void SetPitch(AudioSource source, float pitch) => Calls.Add($"pitch {pitch:0.##}");

        /// <summary>
        /// Left unrecorded, so that calls to it would not show up in the expected lists.
        /// </summary>
        public void Update()
        {
        }
    }

    /// <summary>
    /// The output is put on the scene before the source exists. The speaker is created without
    /// naming a scene, yet the tests need this host's steps to advance it, so the host has to come
    /// first.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, RecordingOutput Output) Make(float clipLength, float step = 0.1f)
    {
        var host = new HeadlessHost(new HostOptions { FixedDeltaTime = step });
        var output = new RecordingOutput();
        host.Scene.AudioOutput = output;
        AudioSource source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("clip", clipLength);
        return (host, source, output);
    }

    [Fact]
    public void AOneShotStartedPartWayStopsWhenItsRestHasPlayed()
    {
        (HeadlessHost host, AudioSource source, RecordingOutput output) = Make(2f);
        source.Time = 0.5f;
        source.Play();

        // 0.5 + 1.4 = 1.9 s, one step of 0.1 short of the 2 s clip. The next step reaches the end,
        // which stops the source and puts its time back to 0.
        host.RunFor(1.4f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.9f, source.Time, 3);

        host.RunFor(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "play 0.5 gain 1", "stop" }, output.Calls);
    }

    [Fact]
    public void ALoopingClipWrapsAndKeepsPlaying()
    {
        (HeadlessHost host, AudioSource source, RecordingOutput output) = Make(1f, 0.25f);
        source.Loop = true;
        source.Play();

        // 2.5 s over a 1 s clip wraps twice and leaves 0.5 s. The output hears of one play; the
        // wraps are not sent to it.
        host.RunFor(2.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.Equal(new[] { "play 0 gain 1" }, output.Calls);
    }

    [Fact]
    public void TimeFollowsTheGameTimeScaleAndPitch()
    {
        (HeadlessHost host, AudioSource source, _) = Make(10f);
        // The two factors cancel out: 1 s × 0.5 × 2 = 1 s. Ignoring the scale would give 2 and
        // ignoring the pitch 0.5, so the result proves that both count.
        host.Scene.Time.TimeScale = 0.5f;
        source.Pitch = 2f;
        source.Play();

        host.RunFor(1f);

        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void PausedSourcesHoldTheirTime()
    {
        (HeadlessHost host, AudioSource source, RecordingOutput output) = Make(5f);
        source.Play();
        host.RunFor(1f);

        // A paused source is not playing, but unlike a stopped one it keeps its time, and UnPause
        // sends "resume" rather than a second "play".
        source.Pause();
        host.RunFor(1f);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);

        source.UnPause();
        host.RunFor(1f);
        Assert.Equal(2f, source.Time, 3);
        Assert.Equal(new[] { "play 0 gain 1", "pause", "resume" }, output.Calls);
    }

    [Fact]
    public void MixerChangesReachThePlayingSourceOnce()
    {
        (HeadlessHost host, AudioSource source, RecordingOutput output) = Make(10f);
        var mixer = new AudioMixer("m");
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup music = mixer.AddGroup("Music", master);
        mixer.ExposeParameter("Music Volume", music);
        source.OutputGroup = music;
        source.Volume = 0.5f;
        source.Play();
        host.Step();

        // -20 dB is a factor of 0.1, so with volume 0.5 the gain becomes 0.05. The change goes out
        // on the next step, and the step after that must send nothing because the gain has not
        // moved.
        mixer.SetFloat("Music Volume", -20f);
        host.Step();
        host.Step();
        mixer.SetFloat("Music Volume", -80f);
        host.Step();

        Assert.Equal(new[] { "play 0 gain 0.5", "gain 0.05", "gain 0" }, output.Calls);
    }

    [Fact]
    public void DeactivatingTheObjectStopsTheSource()
    {
        (HeadlessHost host, AudioSource source, RecordingOutput output) = Make(10f);
        source.Play();
        host.Step();

        // No step follows, so the stop has to happen inside SetActive itself.
        source.SceneObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "play 0 gain 1", "stop" }, output.Calls);
    }

    [Fact]
    public void SettingTimeWhilePlayingSeeks()
    {
        (HeadlessHost host, AudioSource source, RecordingOutput output) = Make(10f);
        source.Play();
        host.Step();

        // Each seek reaches the output as a new play from the new time. 99 is past the end and is
        // held to the clip's 10 s.
        source.Time = 4f;
        source.Time = 99f;

        Assert.Equal(10f, source.Time);
        Assert.Equal(new[] { "play 0 gain 1", "play 4 gain 1", "play 10 gain 1" }, output.Calls);
    }
}
