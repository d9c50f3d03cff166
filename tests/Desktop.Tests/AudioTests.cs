/*
 * Tests the desktop host's audio from both ends: with no sound server to reach, and with a null
 * sink whose output is recorded and measured. Both tests gather logged warnings in a list, play
 * clips through scene objects and let the host run for set times. The checks then cover the host's
 * voice count, the warnings and, with the sink, the recorded peaks.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Desktop;
using TestFixtures;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// Classes in one xunit collection don't run in parallel with each other, which matters because
/// PULSE_SERVER below belongs to the whole process.
/// </summary>
[Collection(WindowCollection.Name)]
public class AudioTests
{
    [WindowFact]
    public void WithoutASoundDeviceTheGameRunsSilentAfterOneWarning()
    {
        using var folder = new TempFolder();
        string? previous = Environment.GetEnvironmentVariable("PULSE_SERVER");
        // Points to a socket path in a new folder where no server listens. It must be set before
        // the host opens.
        Environments.Set("PULSE_SERVER", "unix:" + Path.Combine(folder.Path, "no-server"));
        try
        {
            var warnings = new List<string>();
            var options = new HostOptions { Platform = new PlatformOptions { DataDirectory = Path.Combine(folder.Path, "data") } };
            using var host = new DesktopHost(options, new DesktopWindowOptions { VSync = false });
            // Subscribed before Open, so a warning raised while opening is counted too.
            host.Log.MessageLogged += (message, _, kind) =>
            {
                if (kind == LogKind.Warning)
                {
                    warnings.Add(message);
                }
            };
            host.Open();
            AudioSource source = new SceneObject("Bell", host.Scene).AddComponent<AudioSource>();
            source.Clip = AudioClip.FromWav("sounds/bell.wav", WavBytes.Tone(0.2f, 440));

            source.Play();
            // Outlasts the 0.2 s clip, so the next Play is a fresh start that could warn again.
            host.Wait(0.4f);
            source.Play();
            host.Wait(0.05f);

            Assert.False(host.Audio!.IsAvailable);
            Assert.Equal(0, host.Audio.VoiceCount);
            Assert.Single(warnings);
            Assert.Contains("sound device", warnings[0], StringComparison.Ordinal);
            // The source counts as playing 0.05 s into its clip even with no device.
            Assert.True(source.IsPlaying);
        }
        finally
        {
            Environments.Set("PULSE_SERVER", previous);
        }
    }

    [NullSinkFact]
    public void ClipsAreHeardOnTheDeviceLoopingPausingAndOverlapping()
    {
        using var folder = new TempFolder();
        using var sink = new NullSink(folder.Path);
        var warnings = new List<string>();
        using DesktopHost host = Scenes.Open(folder, audio: true);
        host.Log.MessageLogged += (message, _, kind) =>
        {
            if (kind == LogKind.Warning)
            {
                warnings.Add(message);
            }
        };
        Assert.True(host.Audio!.IsAvailable);
        AudioSource music = new SceneObject("Music", host.Scene).AddComponent<AudioSource>();
        music.Clip = AudioClip.FromWav("sounds/loop.wav", WavBytes.Tone(0.25f, 330));
        music.Loop = true;

        // Well past the clip's end, only a stream that loops still sounds.
        music.Play();
        host.Wait(0.6f);
        // The host runs for 0.4 s, longer than the 0.3 s recorded.
        int looping = sink.RecordPeak(0.3f, () => host.Wait(0.4f));

        music.Pause();
        // Keeps sound from just before the pause out of the recording.
        host.Wait(0.2f);
        int paused = sink.RecordPeak(0.3f, () => host.Wait(0.4f));
        // Stopped so that it adds nothing to the peak or the voice count below.
        music.Stop();

        AudioClip bell = AudioClip.FromWav("sounds/bell.wav", WavBytes.Tone(1f, 660));
        var bells = new List<AudioSource>();
        for (int i = 0; i < 2; i++)
        {
            AudioSource source = new SceneObject("Bell" + i, host.Scene).AddComponent<AudioSource>();
            source.Clip = bell;
            source.Volume = 0.5f;
            bells.Add(source);
        }

        int overlapping = sink.RecordPeak(0.3f, () =>
        {
            bells[0].Play();
            host.Wait(0.1f);
            bells[1].Play();
            host.Wait(0.3f);
        });
        // Both 1 s bells are still sounding about 0.4 s after the first began, hence 2. This is
        // read before the broken clip plays.
        int voices = host.Audio.VoiceCount;

        AudioSource broken = new SceneObject("Broken", host.Scene).AddComponent<AudioSource>();
        broken.Clip = new AudioClip("sounds/broken.wav", AudioClipFormat.Wav, "RIFF but nothing more"u8.ToArray(), 1, 44100, 44100);
        broken.Play();
        host.Wait(0.05f);
        // Played twice, yet only one warning may name the clip.
        broken.Play();
        host.Wait(0.05f);

        Assert.True(looping > 4000, $"the looping clip peaked at {looping}");
        Assert.True(paused < 300, $"the paused clip peaked at {paused}");
        Assert.True(overlapping > 4000, $"the overlapping plays peaked at {overlapping}");
        Assert.Equal(2, voices);
        Assert.Single(warnings, w => w.Contains("sounds/broken.wav", StringComparison.Ordinal));
    }
}
