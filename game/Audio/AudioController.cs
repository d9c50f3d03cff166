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
    private AudioClip? m_sfxButton;
    private AudioClip? m_sfxPurchase;
    private AudioClip? m_sfxSpinStart;
    private AudioClip? m_sfxReelStop;
    private AudioClip? m_sfxAnticipation;
    private AudioClip? m_sfxLineWin;

#pragma warning disable IDE1006 // The game's lower-case property names.
    public AudioClip? music => m_music;

    public AudioClip? sfxChest => m_sfxChest;

    public AudioClip? sfxCelebration => m_sfxCelebration;

    /// <summary>A soft click for every button press.</summary>
    public AudioClip? sfxButton => m_sfxButton;

    /// <summary>A bought store item: a register's bell, coins and a rising chord.</summary>
    public AudioClip? sfxPurchase => m_sfxPurchase;

    /// <summary>A lever's clunk and a rising whoosh, for the moment the reels start.</summary>
    public AudioClip? sfxSpinStart => m_sfxSpinStart;

    /// <summary>A reel locking into place; one per reel as it stops.</summary>
    public AudioClip? sfxReelStop => m_sfxReelStop;

    /// <summary>A rising tremolo (1.6 s) for the reels that spin on while a big result is still possible.</summary>
    public AudioClip? sfxAnticipation => m_sfxAnticipation;

    /// <summary>A short bright bell for each pay line as it flashes.</summary>
    public AudioClip? sfxLineWin => m_sfxLineWin;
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
