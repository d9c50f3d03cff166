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
}
