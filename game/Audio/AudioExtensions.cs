using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Wraps clips for the audio manager.</summary>
public static class AudioExtensions
{
    /// <summary>A new <see cref="Audio"/> holding <paramref name="audioClip"/>.</summary>
    public static Audio ToAudio(this AudioClip audioClip)
    {
        var audio = new Audio();
        audio.Load(audioClip);
        return audio;
    }

    /// <summary>Plays <paramref name="clip"/> once on the effects channel; nothing when the game has no audio or the clip is not set.</summary>
    public static void PlayEffect(this GameManager manager, AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (clip is not null && manager.audioManager is { } audio)
        {
            audio.Play(AudioChannel.SFX, clip.ToAudio(), 0f, false);
        }
    }
}
