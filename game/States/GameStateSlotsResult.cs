using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The celebration of a big win or a jackpot: five seconds that cannot be dismissed, then the callback.</summary>
/// <remarks>
/// When given an amount, the celebration counts it up over most of its length; quick spin gives it a shorter
/// length. Its screen is kept between celebrations.
/// </remarks>
public class GameStateSlotsResult : GameState
{
    public const float c_duration = 5f;

    /// <summary>The share of the celebration the amount takes to count up; the rest shows it landed.</summary>
    public const float c_countShare = 0.6f;

    private ScreenSlotsResult? m_screen;
    private readonly string m_text = string.Empty;
    private readonly bool m_isJackpot;
    private readonly string m_bonusText = string.Empty;
    private readonly Action m_callback = static () => { };
    private float m_timer = c_duration;
    private readonly float m_duration = c_duration;
    private Action<float>? m_onUpdate;

    public GameStateSlotsResult(string text, bool isJackpot, string bonusText, Action? callback)
    {
        m_text = text ?? string.Empty;
        m_isJackpot = isJackpot;
        m_bonusText = bonusText ?? string.Empty;
        if (callback is not null)
        {
            m_callback = callback;
        }
    }

    public ScreenSlotsResult? screen => m_screen;

    /// <summary>Seconds the celebration lasts: <see cref="c_duration"/> unless quick spin shortens it.</summary>
    public float duration
    {
        get => m_duration;
        init
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            m_duration = value;
            m_timer = value;
        }
    }

    /// <summary>The win the celebration counts up; none (0) shows no amount.</summary>
    public long amount { get; init; }

    /// <summary>How hard the show grows while the amount counts, 0 to 1 (<see cref="WinTiers.Intensity"/>).</summary>
    public float intensity { get; init; } = 1f;

    protected override void InternalEnter()
    {
        base.InternalEnter();
        AudioClip celebration = Manager.audioController?.sfxCelebration
            ?? throw new InvalidOperationException("The scene's AudioController has no celebration clip; set m_sfxCelebration.");
        AudioManager audio = Managers.audioManager;
        m_screen = Managers.screenManager.PushScreen<ScreenSlotsResult>();
        m_screen.Init(m_text, m_isJackpot, m_bonusText);
        if (amount > 0)
        {
            m_screen.ShowAmount(amount, m_duration * c_countShare, intensity);
        }

        audio.Play(AudioChannel.SFX, celebration.ToAudio(), 0f, false);
        m_onUpdate ??= OnUpdate;
        Manager.OnUpdateEvent += m_onUpdate;
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (gameManager is not null)
        {
            gameManager.OnUpdateEvent -= m_onUpdate;
        }

        PopScreen(ref m_screen);
    }

    private void OnUpdate(float deltaTime)
    {
        if (m_timer <= 0f)
        {
            return;
        }

        m_timer -= deltaTime;
        if (m_timer <= 0f)
        {
            stateMachine!.PopState();
            m_callback();
        }
    }
}
