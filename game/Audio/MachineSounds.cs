using System;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The machine's own sounds, played as its events come: the reels starting, each reel's stop (left to right, as
/// they land) and each paying line as it flashes. Listens from construction until disposed; a spin's sounds
/// allocate nothing.
/// </summary>
public sealed class MachineSounds : IDisposable
{
    private readonly SlotMachine m_machine;
    private readonly AudioManager? m_audio;
    private readonly Audio? m_spinStart;
    private readonly Audio? m_reelStop;
    private readonly Audio? m_lineWin;
    private readonly Action m_onReelsStarted;
    private readonly Action<int> m_onReelStopped;
    private readonly Action<int> m_onPayLineFlashed;

    public MachineSounds(SlotMachine machine, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        m_machine = machine ?? throw new ArgumentNullException(nameof(machine));
        m_audio = manager.audioManager;
        AudioController? clips = manager.audioController;
        m_spinStart = clips?.sfxSpinStart?.ToAudio();
        m_reelStop = clips?.sfxReelStop?.ToAudio();
        m_lineWin = clips?.sfxLineWin?.ToAudio();
        m_onReelsStarted = () => Play(m_spinStart);
        m_onReelStopped = _ => Play(m_reelStop);
        m_onPayLineFlashed = _ => Play(m_lineWin);
        m_machine.OnReelsStartedEvent += m_onReelsStarted;
        m_machine.OnReelStoppedEvent += m_onReelStopped;
        m_machine.OnPayLineFlashedEvent += m_onPayLineFlashed;
    }

    public void Dispose()
    {
        m_machine.OnReelsStartedEvent -= m_onReelsStarted;
        m_machine.OnReelStoppedEvent -= m_onReelStopped;
        m_machine.OnPayLineFlashedEvent -= m_onPayLineFlashed;
    }

    private void Play(Audio? sound)
    {
        if (sound is not null)
        {
            m_audio?.Play(AudioChannel.SFX, sound, 0f, false);
        }
    }
}
