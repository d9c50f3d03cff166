using System;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time into a mixer group, keeping its own time so the headless host behaves
/// like the device.
/// </summary>
/// <remarks>
/// While playing, <see cref="Time"/> grows by the frame's scaled delta time times <see cref="Pitch"/>.
/// A looping clip wraps; a one-shot clip stops at its end, and <see cref="Time"/> goes back to 0 as
/// after <see cref="Stop"/>. A source stops when it is disabled or destroyed. The scene's
/// <c>Scene.AudioOutput</c> hears of every change.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? m_clip;
    private bool m_loop;
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private AudioMixerGroup? m_outputGroup;
    private float m_time;
    private bool m_isPlaying;
    private bool m_isPaused;
    private float m_sentGain = -1f;
    private int m_sentMixerVersion = -1;
    private float m_sentVolume = -1f;
    private AudioMixerGroup? m_sentGroup;
    private IAudioOutput? m_output;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (m_clip == value)
            {
                return;
            }

            Stop();
            m_clip = value;
        }
    }

    /// <summary>Seconds into the clip; setting it while playing jumps there.</summary>
    public float Time
    {
        get => m_time;
        set
        {
            float length = m_clip?.Length ?? 0f;
            m_time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, length);
            if (m_isPlaying && !m_isPaused)
            {
                Output.Play(this, m_time);
            }
        }
    }

    /// <summary>Whether the clip starts again from 0 when it reaches its end. The host reads it while it plays.</summary>
    public bool Loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    /// <summary>The source's own level, 0 to 1.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 is normal; time runs this much faster.</summary>
    public float Pitch
    {
        get => m_pitch;
        set
        {
            float pitch = float.IsNaN(value) ? 1f : Math.Max(0f, value);
            if (pitch != m_pitch)
            {
                m_pitch = pitch;
                if (m_isPlaying)
                {
                    Output.SetPitch(this, pitch);
                }
            }
        }
    }

    /// <summary>The mixer group the sound goes through; straight out at full gain when null.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => m_outputGroup;
        set => m_outputGroup = value;
    }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source stops; false while paused.</summary>
    public bool IsPlaying => m_isPlaying && !m_isPaused;

    public bool IsPaused => m_isPaused;

    /// <summary>The gain the device applies: <see cref="Volume"/> times the output group chain's gain.</summary>
    public float EffectiveGain => m_volume * AudioMixer.GetEffectiveGain(m_outputGroup);

    private IAudioOutput Output => m_output ?? Scene.AudioOutput;

    /// <summary>Starts the clip at <see cref="Time"/>; a source that is already playing starts again from 0.</summary>
    public void Play()
    {
        if (m_clip is null)
        {
            Scene.Log.LogWarning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Scene.Log.LogWarning($"AudioSource on '{Name}' cannot play while it is disabled or its object is inactive.");
            return;
        }

        if (m_isPlaying)
        {
            m_time = 0f;
        }

        if (m_time >= m_clip.Length && !m_loop)
        {
            m_time = 0f;
        }

        m_isPlaying = true;
        m_isPaused = false;
        m_output = Scene.AudioOutput;
        m_sentGain = EffectiveGain;
        RememberSent();
        m_output.Play(this, m_time);
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        m_time = 0f;
        if (!m_isPlaying)
        {
            return;
        }

        m_isPlaying = false;
        m_isPaused = false;
        IAudioOutput output = Output;
        m_output = null;
        output.Stop(this);
    }

    public void Pause()
    {
        if (m_isPlaying && !m_isPaused)
        {
            m_isPaused = true;
            Output.Pause(this);
        }
    }

    public void UnPause()
    {
        if (m_isPaused)
        {
            m_isPaused = false;
            Output.Resume(this);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!m_isPlaying || m_isPaused || m_clip is null)
        {
            return;
        }

        SendGainIfChanged();
        float length = m_clip.Length;
        m_time += deltaTime * m_pitch;
        if (m_time < length)
        {
            return;
        }

        if (m_loop && length > 0f)
        {
            m_time %= length;
        }
        else
        {
            Stop();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void OnCloned(Component original)
    {
        // A copy starts silent even when its original was playing.
        m_isPlaying = false;
        m_isPaused = false;
        m_time = 0f;
        m_output = null;
        m_sentGain = -1f;
        m_sentMixerVersion = -1;
        m_sentGroup = null;
    }

    private void SendGainIfChanged()
    {
        int version = m_outputGroup?.Mixer.Version ?? -1;
        if (version == m_sentMixerVersion && m_volume == m_sentVolume && m_outputGroup == m_sentGroup)
        {
            return;
        }

        RememberSent();
        float gain = EffectiveGain;
        if (gain != m_sentGain)
        {
            m_sentGain = gain;
            Output.SetGain(this, gain);
        }
    }

    private void RememberSent()
    {
        m_sentMixerVersion = m_outputGroup?.Mixer.Version ?? -1;
        m_sentVolume = m_volume;
        m_sentGroup = m_outputGroup;
    }
}
