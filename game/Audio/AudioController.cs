using System;
using System.Collections.Generic;
using Engine;

namespace Game;

/// <summary>The game's clips, set on the game manager's scene object.</summary>
public sealed class AudioController : Component
{
    private AudioClip? m_music;
    private AudioClip? m_sfxChest;
    private List<AudioClip> m_sfxCoins = new();
    private AudioClip? m_sfxCelebration;

#pragma warning disable IDE1006 // The game's lower-case property names.
    public AudioClip? music => m_music;

    public AudioClip? sfxChest => m_sfxChest;

    public AudioClip? sfxCelebration => m_sfxCelebration;
#pragma warning restore IDE1006

    /// <summary>One of the coin clips, drawn uniformly with the scene's random source.</summary>
    public AudioClip GetRandomSFXCoin()
    {
        if (m_sfxCoins.Count == 0)
        {
            throw new InvalidOperationException($"AudioController on '{Name}' has no coin clips; set m_sfxCoins in the scene.");
        }

        return m_sfxCoins[Scene.Random.Range(0, m_sfxCoins.Count)];
    }
}
