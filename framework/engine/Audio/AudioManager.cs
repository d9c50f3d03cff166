using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Routes sounds to the mixer group of their channel and plays them on a fixed pool of players; a
/// one-shot player goes back to the pool once its clip has run its length.
/// </summary>
/// <remarks>Main thread only. Volumes are linear levels stored in the mixer as decibels.</remarks>
public sealed class AudioManager
{
    private const string c_rootName = "AudioManager";
    private const string c_poolName = "ObjectPool";
    private const string c_templateName = "AudioComponent";
    private const string c_volumeParameterFormat = "{0} Volume";

    /// <summary>Levels at or below this are silence; it is also the lowest level a toggle counts as off.</summary>
    public const float c_silentVolume = 0.001f;

    private readonly AudioMixer m_audioMixer;
    private readonly Scene m_scene;
    private readonly SceneObject m_gameObject;
    private readonly Dictionary<AudioChannel, SceneObject> m_channelsParents = new();
    private readonly SceneObject m_objectPoolParent;
    private readonly ObjectPool m_objectPool;
    private readonly Dictionary<AudioChannel, List<AudioComponent>> m_channelComponentMap = new();
    private readonly Dictionary<AudioChannel, string> m_channelNames = new();
    private readonly Dictionary<AudioChannel, string> m_volumeParameters = new();

    // A channel's group, found once: sounds play every tenth of a second while a win pays.
    private readonly Dictionary<AudioChannel, AudioMixerGroup> m_channelGroups = new();
    private readonly Action<AudioComponent, AudioChannel> m_onFinishedPlaying;

    public AudioManager(AudioMixer audioMixer, int objectPoolSize)
        // A mixer and a size name no scene: the players go into the active one.
        : this(audioMixer, objectPoolSize, Scene.Active)
    {
    }

    /// <summary>As the constructor above, with the players in <paramref name="scene"/>.</summary>
    public AudioManager(AudioMixer audioMixer, int objectPoolSize, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(audioMixer);
        ArgumentNullException.ThrowIfNull(scene);
        m_audioMixer = audioMixer;
        m_onFinishedPlaying = HandleFinishedPlaying;
        m_scene = scene;
        m_gameObject = new SceneObject(c_rootName, scene);
        List<AudioChannel> channels = Enum<AudioChannel>.GetMembers();
        foreach (AudioChannel channel in channels)
        {
            m_channelComponentMap[channel] = new List<AudioComponent>(objectPoolSize);
            string name = channel.ToString();
            m_channelNames[channel] = name;
            m_volumeParameters[channel] = string.Format(CultureInfo.InvariantCulture, c_volumeParameterFormat, name);
        }

        foreach (AudioChannel channel in channels)
        {
            var holder = new SceneObject(m_channelNames[channel], scene);
            holder.Transform.SetParent(m_gameObject.Transform, false);
            m_channelsParents[channel] = holder;
        }

        m_objectPoolParent = new SceneObject(c_poolName, scene);
        m_objectPoolParent.Transform.SetParent(m_gameObject.Transform, false);

        var template = new SceneObject(c_templateName, scene);
        template.SetActive(false);
        template.Transform.SetParent(m_objectPoolParent.Transform, false);
        template.AddComponent<AudioSource>();
        AudioComponent original = template.AddComponent<AudioComponent>();
        m_objectPool = new ObjectPool(original, objectPoolSize, new ObjectPoolStrategySceneObject(m_objectPoolParent.Transform));
    }

    /// <summary>The root object "AudioManager" that holds every player.</summary>
    public SceneObject Root => m_gameObject;

    /// <summary>The players of <paramref name="channel"/> that are playing now.</summary>
    public IReadOnlyList<AudioComponent> GetPlaying(AudioChannel channel) => m_channelComponentMap[channel];

    /// <summary>Plays <paramref name="audio"/>'s clip on the channel from <paramref name="startTime"/> seconds; nothing when no player or group is free.</summary>
    public void Play(AudioChannel channel, Audio audio, float startTime, bool loop)
    {
        ArgumentNullException.ThrowIfNull(audio);
        AudioClip clip = audio.clip ?? throw new ArgumentException("The audio to play holds no clip.", nameof(audio));
        AudioComponent? player = TakePlayer(channel);
        if (player is null)
        {
            return;
        }

        player.OnFinishedPlayingEvent += m_onFinishedPlaying;
        player.Play(clip, startTime, loop);
    }

    /// <summary>Sets the channel's level (clamped to 0..1); 0 is the mixer's silence, other levels are 20·log10 decibels.</summary>
    public void SetVolume(AudioChannel channel, float volume)
    {
        float level = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        float decibels = level <= 0f ? AudioMixer.SilenceDb : Math.Max(AudioMixer.SilenceDb, 20f * MathF.Log10(level));
        m_audioMixer.SetFloat(m_volumeParameters[channel], decibels);
    }

    /// <summary>The channel's level read back from the mixer (10^(dB/20), at most 1; 0 at the silent floor; 1 without the parameter).</summary>
    public float GetVolume(AudioChannel channel)
    {
        if (!m_audioMixer.GetFloat(m_volumeParameters[channel], out float decibels))
        {
            return 1f;
        }

        return Math.Min(1f, AudioMixer.DecibelsToGain(decibels));
    }

    /// <summary>Stops every playing player, whatever the channel, and returns them all to the pool.</summary>
    public void Stop(AudioChannel channel)
    {
        foreach (List<AudioComponent> players in m_channelComponentMap.Values)
        {
            for (int i = players.Count - 1; i >= 0; i--)
            {
                AudioComponent player = players[i];
                player.Stop();
                player.OnFinishedPlayingEvent -= m_onFinishedPlaying;
                players.RemoveAt(i);
                m_objectPool.Unspawn(player);
            }
        }
    }

    /// <summary>Pauses every playing player, whatever the channel.</summary>
    public void Pause(AudioChannel channel)
    {
        foreach (List<AudioComponent> players in m_channelComponentMap.Values)
        {
            foreach (AudioComponent player in players)
            {
                player.Pause();
            }
        }
    }

    /// <summary>Resumes every paused player, whatever the channel.</summary>
    public void Resume(AudioChannel channel)
    {
        foreach (List<AudioComponent> players in m_channelComponentMap.Values)
        {
            foreach (AudioComponent player in players)
            {
                player.Resume();
            }
        }
    }

    /// <summary>A new file path under the persistent-data folder's "Temp/" for fetched clip data.</summary>
    public string GetTempFilePath()
    {
        string folder = m_scene.Platform.Folders.PersistentDataPath;
        return Path.Combine(folder, "Temp/") + Guid.NewGuid().ToString("D") + ".bin";
    }

    /// <summary>Destroys the root object with every player, idle or playing.</summary>
    public void Cleanup()
    {
        foreach (List<AudioComponent> players in m_channelComponentMap.Values)
        {
            players.Clear();
        }

        SceneObject.Destroy(m_gameObject);
    }

    private AudioComponent? TakePlayer(AudioChannel channel)
    {
        string name = m_channelNames[channel];
        var player = (AudioComponent?)m_objectPool.Spawn();
        if (player is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Couldn't spawn audio source for channel {0}", name));
            return null;
        }

        if (!m_channelGroups.TryGetValue(channel, out AudioMixerGroup? group))
        {
            AudioMixerGroup[] groups = m_audioMixer.FindMatchingGroups(name);
            if (groups.Length == 0)
            {
                m_objectPool.Unspawn(player);
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Couldn't find audio mixer group {0}", name));
                return null;
            }

            group = groups[0];
            m_channelGroups[channel] = group;
        }

        player.Init(group, channel);
        player.Transform.SetParent(m_channelsParents[channel].Transform, false);
        m_channelComponentMap[channel].Add(player);
        return player;
    }

    private void HandleFinishedPlaying(AudioComponent player, AudioChannel channel)
    {
        player.OnFinishedPlayingEvent -= m_onFinishedPlaying;
        m_channelComponentMap[channel].Remove(player);
        m_objectPool.Unspawn(player);
    }
}
