/*
 * Checks the sounds and the mixer file in data/audio against the engine that reads them, and the
 * controller's random choice among its coin sounds. The folder is found by walking up from the
 * test binaries, and the clip and mixer tests read their files from it. The controller test reads
 * no files: a small resolver turns each asset name in its template into a made-up clip.
 */
using System;
using System.IO;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Audio;

public sealed class AudioContentTests
{
    /// <summary>
    /// A folder that is not found surfaces as a TypeInitializationException around the
    /// DirectoryNotFoundException.
    /// </summary>
    private static readonly string s_folder = FindAudioFolder();

    [Theory]
    [InlineData("music_lounge_loop.ogg", 20f, 40f, 600)]
    [InlineData("sfx_coin_01.wav", 0.1f, 1f, 150)]
    [InlineData("sfx_coin_02.wav", 0.1f, 1f, 150)]
    [InlineData("sfx_coin_03.wav", 0.1f, 1f, 150)]
    [InlineData("sfx_coin_04.wav", 0.1f, 1f, 150)]
    [InlineData("sfx_celebration.wav", 2f, 4f, 150)]
    [InlineData("sfx_chest.wav", 0.5f, 3f, 150)]
    public void EveryClipIsOneTheEngineReadsWithinItsLengthAndSize(string file, float minSeconds, float maxSeconds, int maxKilobytes)
    {
        string path = Path.Combine(s_folder, file);
        byte[] bytes = File.ReadAllBytes(path);

        AudioClip clip = AudioClip.FromEncoded(Path.GetFileNameWithoutExtension(file), bytes);

        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The limit counts 1024 bytes to a kilobyte and includes its end: 150 lets through 153,600
        // bytes and fails 153,601.
        Assert.True(bytes.Length <= maxKilobytes * 1024, $"{file} is {bytes.Length / 1024} KB");
    }

    [Fact]
    public void TheGameMixerRoutesEveryChannelAndLetsItsVolumeBeSet()
    {
        _ = new HeadlessHost();
        AudioMixer mixer = AudioMixer.Parse("GameMixer", File.ReadAllText(Path.Combine(s_folder, "GameMixer.mixer.json")));
        var manager = new AudioManager(mixer, 3);
        var coin = new Korvel.Framework.Audio();
        coin.Load(new AudioClip("coin", 0.3f));

        // Walking the enum's own members brings a newly added channel under this test without an
        // edit here.
        foreach (AudioChannel channel in Enum<AudioChannel>.GetMembers())
        {
            manager.Play(channel, coin, 0f, false);
            Assert.Single(manager.GetPlaying(channel));
            manager.SetVolume(channel, 0.25f);
            Assert.Equal(0.25f, manager.GetVolume(channel), 4);
        }
    }

    [Fact]
    public void TheControllerDrawsEveryCoinClipAndAWrappedClipIsTheSameClip()
    {
        _ = new HeadlessHost(new HostOptions { Seed = 3 });
        AudioController controller = Widgets.TemplateFixture.Build("""
            { "name": "GameManager", "components": [ { "type": "AudioController", "music": { "asset": "music" }, "sfxCoins": [ { "asset": "a" }, { "asset": "b" }, { "asset": "c" } ] } ] }
            """, new ClipResolver(), typeof(AudioController)).GetComponent<AudioController>()!;

        var drawn = new System.Collections.Generic.HashSet<string>();
        // With three clips drawn evenly, the chance that 200 draws miss a given one is (2/3)^200,
        // which is practically nil.
        for (int i = 0; i < 200; i++)
        {
            drawn.Add(controller.GetRandomSFXCoin().Name);
        }

        Assert.Equal(new[] { "a", "b", "c" }, System.Linq.Enumerable.Order(drawn));
        Assert.Same(controller.music, controller.music!.ToAudio().clip);
    }

    private sealed class ClipResolver : IAssetResolver
    {
        /// <summary>
        /// The asset's name becomes the clip's name, which is how the test tells the drawn clips
        /// apart.
        /// </summary>
        public object? Load(string name, Type type) => new AudioClip(name, 0.2f);
    }

    private static string FindAudioFolder()
    {
        // The mixer file is the marker, so a data/audio folder without it is passed over. Parent
        // is null at the root, which ends the walk.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "data", "audio");
            if (File.Exists(Path.Combine(candidate, "GameMixer.mixer.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("data/audio was not found above " + AppContext.BaseDirectory);
    }
}
