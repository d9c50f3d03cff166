using System;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>One pooled player: plays a clip on the engine's source beside it and reports when a one-shot clip has run its length.</summary>
public sealed class AudioComponent : Component, ObjectPoolInstance
{
    private const string c_idleName = "AudioComponent";

    // Playing names are made once per clip: coin sounds play every tenth of a second while a win pays.
    [System.ThreadStatic]
    private static System.Collections.Generic.Dictionary<AudioClip, string>? s_playingNames;

    private AudioSource? m_audioSource;
    private AudioChannel m_channel = AudioChannel.Master;
    private float m_time;

    /// <summary>Raised with the player and its channel once a one-shot clip's played time reaches its length.</summary>
    /// <remarks>No handler until one subscribes, so the pool's one handler is added and removed without allocating.</remarks>
    public event Action<AudioComponent, AudioChannel>? OnFinishedPlayingEvent;

    /// <summary>The channel it plays for; <see cref="AudioChannel.Master"/> when idle.</summary>
    public AudioChannel Channel => m_channel;

    /// <summary>Seconds of the current clip that count as played; 0 when idle.</summary>
    public float PlayedTime => m_time;

    /// <summary>The engine's source on the same object, made there when the object has none.</summary>
    public AudioSource Source
    {
        get
        {
            if (m_audioSource is null || m_audioSource.IsDestroyed)
            {
                m_audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            }

            return m_audioSource;
        }
    }

    public void Init(AudioMixerGroup outputAudioMixerGroup, AudioChannel channel)
    {
        Source.OutputGroup = outputAudioMixerGroup;
        m_channel = channel;
    }

    public void Play(AudioClip audioClip, float startTime, bool loop)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        m_time = startTime;
        SceneObject.Name = PlayingName(audioClip);
        AudioSource source = Source;
        source.Clip = audioClip;
        source.Time = startTime;
        source.Loop = loop;
        source.Play();
    }

    public void Stop() => Source.Stop();

    public void Pause() => Source.Pause();

    public void Resume() => Source.UnPause();

    /// <summary>Back to idle: channel Master, no time, the idle name, no output group, clip, position or loop.</summary>
    public void Reset()
    {
        m_channel = AudioChannel.Master;
        m_time = 0f;
        SceneObject.Name = c_idleName;
        AudioSource source = Source;
        source.OutputGroup = null;
        source.Clip = null;
        source.Time = 0f;
        source.Loop = false;
    }

    protected override void OnCreate() => _ = Source;

    protected override void OnUpdate(float deltaTime)
    {
        AudioSource? source = m_audioSource;
        AudioClip? clip = source?.Clip;
        if (clip is null || source!.Loop)
        {
            return;
        }

        m_time += deltaTime;
        if (m_time >= clip.Length)
        {
            OnFinishedPlayingEvent?.Invoke(this, m_channel);
        }
    }

    private static string PlayingName(AudioClip clip)
    {
        s_playingNames ??= new System.Collections.Generic.Dictionary<AudioClip, string>();
        if (!s_playingNames.TryGetValue(clip, out string? name))
        {
            name = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", c_idleName, clip.Name);
            s_playingNames[clip] = name;
        }

        return name;
    }
}
