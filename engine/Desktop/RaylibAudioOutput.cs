/*
 * Plays audio sources by giving each one a Voice, which holds either a Sound borrowed from its
 * clip's ClipSounds or a music stream of its own. Play picks between the two, and the later calls
 * find the voice by its source and do nothing when there is none. Update must run each frame to
 * refill the streams and to release what belongs to unloaded clips. Stopped voices are reset and
 * pooled for the next Play. Native memory is handled by hand, so the order of stopping, unloading
 * and freeing matters throughout.
 */
using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound device through raylib. One-shot clips play as sounds (one load per clip, aliases for
/// overlapping plays); looping clips, and plays that start part-way in, stream as music. With no
/// device it warns once and stays silent; a clip that cannot be decoded is logged once and not heard.
/// </summary>
/// <remarks>Window thread only, like every raylib call. <see cref="Update"/> runs once per frame.</remarks>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int c_streamBufferFrames = 8192;
    private readonly EngineLog m_log;
    /// <summary>
    /// One entry per clip, added at its first one-shot play or its first failed decode. A broken
    /// entry stays as a marker, so the clip is neither decoded nor reported again.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> m_clips = new();
    /// <summary>
    /// At most one voice per source. An entry leaves through Stop, a new Play, an unloaded clip or
    /// Dispose; pausing keeps it.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> m_voices = new();
    private readonly List<Voice> m_voicePool = new();
    private bool m_isOpen;

    /// <summary>Opens the default sound device.</summary>
    public RaylibAudioOutput(EngineLog log)
    {
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        Raylib.InitAudioDevice();
        m_isOpen = Raylib.IsAudioDeviceReady();
        if (!m_isOpen)
        {
            m_log.LogWarning("No sound device could be opened: the game runs silent.");
            return;
        }

        // Music is fed once per frame: buffers of about 0.2 s ride out a slow frame without a gap.
        Raylib.SetAudioStreamBufferSizeDefault(c_streamBufferFrames);
    }

    public bool IsAvailable => m_isOpen;

    /// <summary>How many sources are sounding now (for tests and diagnostics).</summary>
    public int VoiceCount => m_voices.Count;

    public void Play(AudioSource source, float startTime)
    {
        ArgumentNullException.ThrowIfNull(source);
        AudioClip? clip = source.Clip;
        // With nothing to play, the source's earlier sound still has to end, so Stop runs before
        // the return.
        if (!m_isOpen || clip is null || clip.IsUnloaded || clip.Format == AudioClipFormat.None)
        {
            Stop(source);
            return;
        }

        // A raylib Sound has no loop flag or seek, so both needs go to a stream. Starts of up to a
        // millisecond count as the beginning: a one-shot play at 0.0005 s is still a Sound.
        bool stream = source.Loop || startTime > 0.001f;
        if (m_voices.TryGetValue(source, out Voice? voice) && voice.IsMusic && stream && voice.Clip == clip)
        {
            // The same stream jumps rather than reloading.
            Raylib.SeekMusicStream(voice.Music, Math.Clamp(startTime, 0f, clip.Length));
            Raylib.ResumeMusicStream(voice.Music);
            voice.Apply(source.EffectiveGain, source.Pitch, source.Loop);
            return;
        }

        // Returns the old voice to the pool, where Pop may pick it up at once, and clears the key
        // so that the Add at the end cannot meet a duplicate.
        Stop(source);
        voice = m_voicePool.Count > 0 ? Pop() : new Voice();
        voice.Clip = clip;
        bool started = stream ? StartMusic(voice, clip, startTime) : StartSound(voice, clip);
        if (!started)
        {
            // The voice already carries the clip, so it is wiped before pooling. The source is
            // left without a voice, and later calls for it do nothing.
            voice.Reset();
            m_voicePool.Add(voice);
            return;
        }

        // Level and pitch are set before the start, so the first samples already have them.
        voice.Apply(source.EffectiveGain, source.Pitch, source.Loop);
        if (voice.IsMusic)
        {
            Raylib.PlayMusicStream(voice.Music);
            if (startTime > 0.001f)
            {
                Raylib.SeekMusicStream(voice.Music, Math.Clamp(startTime, 0f, clip.Length));
            }
        }
        else
        {
            Raylib.PlaySound(voice.Sound);
        }

        m_voices.Add(source, voice);
    }

    public void Stop(AudioSource source)
    {
        if (m_voices.Remove(source, out Voice? voice))
        {
            Release(voice);
        }
    }

    public void Pause(AudioSource source)
    {
        if (m_voices.TryGetValue(source, out Voice? voice))
        {
            voice.Pause();
        }
    }

    public void Resume(AudioSource source)
    {
        if (m_voices.TryGetValue(source, out Voice? voice))
        {
            voice.Resume();
        }
    }

    /// <summary>
    /// Apply sets all three values at once, so the pitch and loop flag the voice remembers are
    /// passed back unchanged.
    /// </summary>
    public void SetGain(AudioSource source, float linearGain)
    {
        if (m_voices.TryGetValue(source, out Voice? voice))
        {
            voice.Apply(linearGain, voice.Pitch, voice.Loops);
        }
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (m_voices.TryGetValue(source, out Voice? voice))
        {
            voice.Apply(voice.Gain, pitch, voice.Loops);
        }
    }

    /// <summary>Feeds the music streams and lets go of clips whose packs were unloaded.</summary>
    public void Update()
    {
        if (!m_isOpen)
        {
            return;
        }

        // Removing from a dictionary leaves its enumeration valid.
        foreach (KeyValuePair<AudioSource, Voice> pair in m_voices)
        {
            // Clip is never null here: a voice enters the dictionary with its clip set and is
            // reset only once it has left.
            Voice voice = pair.Value;
            if (voice.Clip!.IsUnloaded)
            {
                Stop(pair.Key);
            }
            else if (voice.IsMusic)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
        }

        // Runs after the voices, so no playing voice still holds a Sound of the clip being
        // unloaded.
        foreach (KeyValuePair<AudioClip, ClipSounds> pair in m_clips)
        {
            if (pair.Key.IsUnloaded)
            {
                m_clips.Remove(pair.Key);
                pair.Value.Unload();
            }
        }
    }

    public void Dispose()
    {
        if (!m_isOpen)
        {
            return;
        }

        // Voices go first, as they hand their sounds back to the clips; then the clips unload, and
        // the device closes last. Clearing m_isOpen makes a second Dispose do nothing.
        foreach (Voice voice in m_voices.Values)
        {
            Release(voice);
        }

        m_voices.Clear();
        foreach (ClipSounds sounds in m_clips.Values)
        {
            sounds.Unload();
        }

        m_clips.Clear();
        m_isOpen = false;
        Raylib.CloseAudioDevice();
    }

    private static string FileType(AudioClip clip) => clip.Format == AudioClipFormat.Ogg ? ".ogg" : ".wav";

    private Voice Pop()
    {
        Voice voice = m_voicePool[^1];
        m_voicePool.RemoveAt(m_voicePool.Count - 1);
        return voice;
    }

    /// <summary>
    /// The first play of a clip decodes it whole; later plays only take a sound from the stored
    /// entry, and a broken one refuses each time.
    /// </summary>
    private bool StartSound(Voice voice, AudioClip clip)
    {
        if (!m_clips.TryGetValue(clip, out ClipSounds? sounds))
        {
            sounds = ClipSounds.Load(clip, m_log);
            m_clips.Add(clip, sounds);
        }

        if (!sounds.TryTake(out Sound sound))
        {
            return false;
        }

        voice.Sounds = sounds;
        voice.Sound = sound;
        return true;
    }

    private unsafe bool StartMusic(Voice voice, AudioClip clip, float startTime)
    {
        // Only the broken mark matters here. A clip that already has decoded sounds still gets a
        // stream of its own.
        if (m_clips.TryGetValue(clip, out ClipSounds? known) && known.IsBroken)
        {
            return false;
        }

        // The stream reads the file for as long as it plays: give it bytes the collector never moves.
        byte[] encoded = clip.Encoded;
        // On success the voice owns this copy and Voice.Stop frees it; on failure it is freed
        // below.
        byte* bytes = (byte*)NativeMemory.Alloc((nuint)encoded.Length);
        encoded.AsSpan().CopyTo(new Span<byte>(bytes, encoded.Length));
        Music music;
        // raylib reads a C string, so the literals carry their own terminating zero.
        fixed (byte* type = clip.Format == AudioClipFormat.Ogg ? ".ogg\0"u8 : ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, encoded.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(bytes);
            // A clip already known keeps its entry: its sounds decoded, and a second Add for the
            // same key would throw.
            if (known is null)
            {
                m_log.LogWarning($"Clip '{clip.Name}' could not be decoded; it plays as silence.");
                m_clips.Add(clip, ClipSounds.Broken());
            }

            return false;
        }

        voice.Music = music;
        voice.MusicBytes = bytes;
        voice.IsMusic = true;
        return true;
    }

    /// <summary>
    /// Stop needs the handles and the pointer that Reset wipes, so the order cannot be swapped.
    /// </summary>
    private void Release(Voice voice)
    {
        voice.Stop();
        voice.Reset();
        m_voicePool.Add(voice);
    }

    /// <summary>One clip's decoded sound and the aliases that let it overlap itself.</summary>
    private sealed class ClipSounds
    {
        /// <summary>
        /// Aliases not in use now, ready to be taken again.
        /// </summary>
        private readonly List<Sound> m_free = new();
        /// <summary>
        /// Each alias made, idle or playing, so that Unload reaches those still lent out.
        /// </summary>
        private readonly List<Sound> m_aliases = new();
        private Sound m_sound;
        /// <summary>
        /// True while no voice holds the base sound.
        /// </summary>
        private bool m_baseFree;

        /// <summary>
        /// Set when decoding failed and also after Unload; in both cases there is no sound to lend
        /// or take back.
        /// </summary>
        public bool IsBroken { get; private set; }

        public static ClipSounds Broken() => new() { IsBroken = true };

        public static ClipSounds Load(AudioClip clip, EngineLog log)
        {
            var sounds = new ClipSounds();
            Wave wave = Raylib.LoadWaveFromMemory(FileType(clip), clip.Encoded);
            if (!Raylib.IsWaveValid(wave))
            {
                log.LogWarning($"Clip '{clip.Name}' could not be decoded; it plays as silence.");
                sounds.IsBroken = true;
                return sounds;
            }

            // The sound gets its own copy of the samples, so the wave can be unloaded straight
            // after.
            sounds.m_sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sounds.m_sound))
            {
                log.LogWarning($"Clip '{clip.Name}' could not be made a sound; it plays as silence.");
                sounds.IsBroken = true;
                return sounds;
            }

            sounds.m_baseFree = true;
            return sounds;
        }

        /// <summary>
        /// Lends the base sound first, then an idle alias, and makes a new alias only when both are
        /// out. Three overlapping plays use the base and two new aliases; if one alias is given
        /// back, a fourth play takes that one and loads nothing.
        /// </summary>
        public bool TryTake(out Sound sound)
        {
            sound = default;
            if (IsBroken)
            {
                return false;
            }

            if (m_baseFree)
            {
                m_baseFree = false;
                sound = m_sound;
                return true;
            }

            if (m_free.Count > 0)
            {
                sound = m_free[^1];
                m_free.RemoveAt(m_free.Count - 1);
                return true;
            }

            sound = Raylib.LoadSoundAlias(m_sound);
            if (!Raylib.IsSoundValid(sound))
            {
                return false;
            }

            m_aliases.Add(sound);
            return true;
        }

        public void Give(Sound sound)
        {
            // An alias shares the samples but has an audio buffer of its own, so the buffer
            // pointer tells the base from its aliases.
            if (sound.Stream.Buffer == m_sound.Stream.Buffer)
            {
                m_baseFree = true;
            }
            else
            {
                m_free.Add(sound);
            }
        }

        public void Unload()
        {
            if (IsBroken)
            {
                return;
            }

            // Aliases share the base's samples: they go first.
            for (int i = 0; i < m_aliases.Count; i++)
            {
                Raylib.StopSound(m_aliases[i]);
                Raylib.UnloadSoundAlias(m_aliases[i]);
            }

            m_aliases.Clear();
            m_free.Clear();
            Raylib.StopSound(m_sound);
            Raylib.UnloadSound(m_sound);
            m_sound = default;
            // Makes a second Unload do nothing and TryTake refuse from now on.
            IsBroken = true;
        }
    }

    /// <summary>What one source sounds through: a pooled sound or its own music stream.</summary>
    private sealed unsafe class Voice
    {
        public AudioClip? Clip;
        public ClipSounds? Sounds;
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// Unmanaged copy of the encoded file that the stream reads from; null for a sound.
        /// </summary>
        public byte* MusicBytes;
        public bool IsMusic;
        /// <summary>
        /// Gain and Pitch hold the values asked for, not the limited ones sent to the device.
        /// </summary>
        public float Gain = 1f;
        public float Pitch = 1f;
        public bool Loops;

        public void Apply(float gain, float pitch, bool loops)
        {
            Gain = gain;
            Pitch = pitch;
            Loops = loops;
            // Mixer groups above 0 dB may ask for more than full level.
            float volume = Math.Clamp(gain, 0f, 4f);

            // A pitch of zero would stall the device's resampler; the model keeps time at zero anyway.
            float speed = Math.Max(pitch, 0.01f);
            if (IsMusic)
            {
                // raylib takes Music by value, so the loop flag must be stored back in the field,
                // which Update passes on each frame.
                Music music = Music;
                music.Looping = (CBool)loops;
                Music = music;
                Raylib.SetMusicVolume(Music, volume);
                Raylib.SetMusicPitch(Music, speed);
            }
            else if (Raylib.IsSoundValid(Sound))
            {
                Raylib.SetSoundVolume(Sound, volume);
                Raylib.SetSoundPitch(Sound, speed);
            }
        }

        public void Pause()
        {
            if (IsMusic)
            {
                Raylib.PauseMusicStream(Music);
            }
            else
            {
                Raylib.PauseSound(Sound);
            }
        }

        public void Resume()
        {
            if (IsMusic)
            {
                Raylib.ResumeMusicStream(Music);
            }
            else
            {
                Raylib.ResumeSound(Sound);
            }
        }

        public void Stop()
        {
            if (IsMusic)
            {
                // The stream is unloaded before its bytes are freed, as it reads from them until
                // then.
                Raylib.StopMusicStream(Music);
                Raylib.UnloadMusicStream(Music);
                NativeMemory.Free(MusicBytes);
            }
            else if (Sounds is not null && !Sounds.IsBroken)
            {
                Raylib.StopSound(Sound);
                Sounds.Give(Sound);
            }
        }

        /// <summary>
        /// Only forgets the handles and frees nothing, so Stop must have run on a voice that was
        /// started.
        /// </summary>
        public void Reset()
        {
            Clip = null;
            Sounds = null;
            Sound = default;
            Music = default;
            MusicBytes = null;
            IsMusic = false;
            Gain = 1f;
            Pitch = 1f;
            Loops = false;
        }
    }
}
