using System;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The machine's own sounds, played as its events come: the reels starting, each reel's stop (left to right, as
/// each column reaches its row), the rising tension of a reel that spins on in anticipation (timed to end as that
/// reel stops) and each paying line as it flashes. Listens from construction until disposed; a spin's sounds
/// allocate nothing.
/// </summary>
public sealed class MachineSounds : IDisposable
{
    private readonly SlotMachine m_machine;
    private readonly AudioManager? m_audio;
    private readonly Audio? m_spinStart;
    private readonly Audio? m_reelStop;
    private readonly Audio? m_lineWin;
    private readonly Audio? m_anticipation;
    private readonly SlotMachineVisual? m_view;
    private readonly Action m_onReelsStarted;
    private readonly Action<int> m_onReelStopped;
    private readonly Action<int> m_onReelAnticipation;
    private readonly Action<int> m_onPayLineFlashed;

    /// <param name="view">The machine's view, whose reels say when they reach their rows; without it a stop sounds as the machine's reel stops.</param>
    public MachineSounds(SlotMachine machine, SlotMachineVisual? view, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        m_machine = machine ?? throw new ArgumentNullException(nameof(machine));
        m_view = view;
        m_audio = manager.audioManager;
        AudioController? clips = manager.audioController;
        m_spinStart = clips?.sfxSpinStart?.ToAudio();
        m_reelStop = clips?.sfxReelStop?.ToAudio();
        m_lineWin = clips?.sfxLineWin?.ToAudio();
        m_anticipation = clips?.sfxAnticipation?.ToAudio();
        m_onReelsStarted = () => Play(m_spinStart, 0f);
        m_onReelStopped = _ => Play(m_reelStop, 0f);
        m_onReelAnticipation = PlayAnticipation;
        m_onPayLineFlashed = _ => Play(m_lineWin, 0f);
        m_machine.OnReelsStartedEvent += m_onReelsStarted;
        if (m_view is not null)
        {
            m_view.OnReelLandedEvent += m_onReelStopped;
        }
        else
        {
            m_machine.OnReelStoppedEvent += m_onReelStopped;
        }

        m_machine.OnReelAnticipationEvent += m_onReelAnticipation;
        m_machine.OnPayLineFlashedEvent += m_onPayLineFlashed;
    }

    public void Dispose()
    {
        m_machine.OnReelsStartedEvent -= m_onReelsStarted;
        m_machine.OnReelStoppedEvent -= m_onReelStopped;
        if (m_view is not null)
        {
            m_view.OnReelLandedEvent -= m_onReelStopped;
        }

        m_machine.OnReelAnticipationEvent -= m_onReelAnticipation;
        m_machine.OnPayLineFlashedEvent -= m_onPayLineFlashed;
    }

    // The riser builds to its end as the reel stops: a shorter wait (quick spin) starts it further in.
    private void PlayAnticipation(int reel)
    {
        if (m_anticipation?.clip is { } clip)
        {
            Play(m_anticipation, MathF.Max(0f, clip.Length - m_machine.GetSecondsToStop(reel)));
        }
    }

    private void Play(Audio? sound, float startTime)
    {
        if (sound is not null)
        {
            m_audio?.Play(AudioChannel.SFX, sound, startTime, false);
        }
    }
}
