/*
 * Plays clips through an AudioManager and checks its pooled players, mixer volumes and warnings.
 * Time moves only when a test steps the host, so clip lengths and steps can be matched exactly.
 * The constructor routes the framework's log to the active scene and collects the warnings, which
 * the tests compare with the full expected list. Clip wraps an in-memory AudioClip, so no file or
 * background load is involved.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Nesting sets the group paths, so Music is reached as "Master/Music". A channel's volume goes
    /// through the parameter named after it with " Volume" added.
    /// </summary>
    private const string c_mixerJson = """
        {"groups": {"Master": {"Music": {}, "SFX": {}}},
         "parameters": {"Master Volume": {"group": "Master"}, "Music Volume": {"group": "Music"}, "SFX Volume": {"group": "SFX"}}}
        """;

    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_warnings = new();

    public AudioManagerTests()
    {
        SceneRoutedLogger.Install();
        m_host.Log.MessageLogged += (condition, _, kind) =>
        {
            if (kind == LogKind.Warning)
            {
                m_warnings.Add(condition);
            }
        };
    }

    [Fact]
    public void TheHundredAndFirstSoundWarnsAndPlaysNothingUntilOneFinishes()
    {
        var manager = new AudioManager(AudioMixer.Parse("mixer", c_mixerJson), 100);
        Korvel.Framework.Audio shortClip = Clip("short", 0.5f);
        Korvel.Framework.Audio longClip = Clip("long", 5f);
        manager.Play(AudioChannel.SFX, shortClip, 0f, false);
        // Starting at 1 gives 99 long sounds, which with the short one fill the pool of 100.
        for (int i = 1; i < 100; i++)
        {
            manager.Play(AudioChannel.SFX, longClip, 0f, false);
        }

        manager.Play(AudioChannel.SFX, longClip, 0f, false);

        Assert.Equal(new[] { "Couldn't spawn audio source for channel SFX" }, m_warnings);
        Assert.Equal(100, manager.GetPlaying(AudioChannel.SFX).Count);

        // Half a second ends the 0.5 s clip while the 5 s ones go on, so exactly one player comes
        // free and the next Play succeeds without a second warning.
        m_host.Step(0.5f);
        Assert.Equal(99, manager.GetPlaying(AudioChannel.SFX).Count);
        manager.Play(AudioChannel.SFX, longClip, 0f, false);
        Assert.Equal(100, manager.GetPlaying(AudioChannel.SFX).Count);
        Assert.Single(m_warnings);
    }

    [Fact]
    public void AOneShotReturnsToThePoolOnceTheRestOfItsLengthHasPlayed()
    {
        var manager = new AudioManager(AudioMixer.Parse("mixer", c_mixerJson), 4);
        manager.Play(AudioChannel.SFX, Clip("coin", 2f), 0.5f, false);
        AudioComponent player = manager.GetPlaying(AudioChannel.SFX)[0];
        Assert.Equal("AudioComponent-coin", player.SceneObject.Name);
        Assert.Equal("SFX", player.Transform.Parent!.Name);
        Assert.True(player.Source.IsPlaying);

        // Starting 0.5 s into a 2 s clip leaves 1.5 s. Five steps of 0.25 s reach 1.25 s, so the
        // player is still out; the sixth reaches 1.5 s and returns it.
        for (int i = 0; i < 5; i++)
        {
            m_host.Step(0.25f);
        }

        Assert.Same(player, Assert.Single(manager.GetPlaying(AudioChannel.SFX)));
        m_host.Step(0.25f);

        // A returned player must carry nothing over to its next use: name, parent, active state,
        // channel, clip and output group are all reset.
        Assert.Empty(manager.GetPlaying(AudioChannel.SFX));
        Assert.Equal("AudioComponent", player.SceneObject.Name);
        Assert.Equal("ObjectPool", player.Transform.Parent!.Name);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.Equal(AudioChannel.Master, player.Channel);
        Assert.Null(player.Source.Clip);
        Assert.Null(player.Source.OutputGroup);
    }

    [Fact]
    public void LoopingMusicKeepsItsPlayerAndSoundsThroughTheMusicGroup()
    {
        AudioMixer mixer = AudioMixer.Parse("mixer", c_mixerJson);
        var manager = new AudioManager(mixer, 4);
        manager.Play(AudioChannel.Music, Clip("music", 1f), 0f, true);
        AudioComponent player = manager.GetPlaying(AudioChannel.Music)[0];

        // Ten lengths of the 1 s clip, so a player handed back at the end of a pass would be
        // noticed.
        m_host.RunFor(10f);

        Assert.Same(player, Assert.Single(manager.GetPlaying(AudioChannel.Music)));
        Assert.True(player.Source.IsPlaying);
        Assert.Equal("Master/Music", player.Source.OutputGroup!.Path);
        Assert.Equal("AudioComponent-music", player.SceneObject.Name);
    }

    /// <summary>
    /// Decibels are 20 * log10(volume), so 0.5 gives about -6.02 and 1 gives 0. Zero has no
    /// logarithm and maps to the floor of -80 dB, which reads back as 0. A volume of 3 is clamped
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -80f)]
    [InlineData(0.5f, 0.5f, -6.0206f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(3f, 1f, 0f)]
    public void AVolumeReadBackIsTheVolumeSetInDecibels(float set, float expected, float expectedDb)
    {
        AudioMixer mixer = AudioMixer.Parse("mixer", c_mixerJson);
        var manager = new AudioManager(mixer, 1);

        manager.SetVolume(AudioChannel.Music, set);

        Assert.Equal(expected, manager.GetVolume(AudioChannel.Music), 4);
        Assert.True(mixer.GetFloat("Music Volume", out float db));
        Assert.Equal(expectedDb, db, 3);
        Assert.Equal(1f, manager.GetVolume(AudioChannel.SFX));
        // The settings screen counts a channel as on above the silent level.
        Assert.Equal(set > 0f, manager.GetVolume(AudioChannel.Music) > AudioManager.c_silentVolume);
    }

    [Fact]
    public void AMixerWithoutTheChannelsGroupOrParameterWarnsAndKeepsThePlayer()
    {
        AudioMixer mixer = AudioMixer.Parse("mixer", """{"groups": {"Master": {"Music": {}}}}""");
        // With a single player in the pool, the last Play can only succeed if the failed one gave
        // its player back.
        var manager = new AudioManager(mixer, 1);

        manager.Play(AudioChannel.SFX, Clip("chest", 1f), 0f, false);
        manager.SetVolume(AudioChannel.Music, 0f);

        // The missing group is the sole warning, so setting a volume whose parameter is absent
        // stays silent and the volume still reads 1.
        Assert.Equal(new[] { "Couldn't find audio mixer group SFX" }, m_warnings);
        Assert.Empty(manager.GetPlaying(AudioChannel.SFX));
        Assert.Equal(1f, manager.GetVolume(AudioChannel.Music));
        manager.Play(AudioChannel.Music, Clip("music", 1f), 0f, true);
        Assert.Single(manager.GetPlaying(AudioChannel.Music));
    }

    [Fact]
    public void TheTreeHoldsOneObjectPerChannelAndCleanupDestroysIt()
    {
        var manager = new AudioManager(AudioMixer.Parse("mixer", c_mixerJson), 2);
        Transform root = manager.Root.Transform;

        Assert.Equal(new[] { "Master", "Music", "SFX", "ObjectPool" }, new[] { root.GetChild(0).Name, root.GetChild(1).Name, root.GetChild(2).Name, root.GetChild(3).Name });
        Transform pool = root.GetChild(3);
        // A capacity of 2 shows as three children: the unnumbered object and the two numbered
        // players.
        Assert.Equal(new[] { "AudioComponent", "AudioComponent0", "AudioComponent1" }, new[] { pool.GetChild(0).Name, pool.GetChild(1).Name, pool.GetChild(2).Name });

        manager.Play(AudioChannel.Music, Clip("music", 1f), 0f, true);
        manager.Cleanup();
        // Destruction is checked after a frame, which leaves room for it to be carried out at the
        // end of one.
        m_host.Step();

        Assert.True(manager.Root.IsDestroyed);
        Assert.Empty(manager.GetPlaying(AudioChannel.Music));
    }

    private static Korvel.Framework.Audio Clip(string name, float seconds)
    {
        var audio = new Korvel.Framework.Audio();
        audio.Load(new AudioClip(name, seconds));
        return audio;
    }
}
