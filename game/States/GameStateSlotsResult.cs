/*
 * Entering pushes the result screen, plays the celebration clip and subscribes a countdown to the
 * manager's update event. When the countdown runs out, the state pops itself and then runs the
 * callback given at construction. Exiting unsubscribes and pops the screen.
 */
using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The celebration of a big win or a jackpot: five seconds that cannot be dismissed, then the callback.</summary>
public class GameStateSlotsResult : GameState
{
    public const float c_duration = 5f;

    private ScreenSlotsResult? m_screen;
    private readonly string m_text = string.Empty;
    private readonly bool m_isJackpot;
    private readonly string m_bonusText = string.Empty;
    private readonly Action m_callback = static () => { };
    /// <summary>
    /// Entering does not reset this, so an instance serves one celebration.
    /// </summary>
    private float m_timer = c_duration;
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

    protected override void InternalEnter()
    {
        base.InternalEnter();
        // Looked up before the screen is pushed, so a missing clip throws with no screen or
        // subscription left behind.
        AudioClip celebration = Manager.audioController?.sfxCelebration
            ?? throw new InvalidOperationException("The scene's AudioController has no celebration clip; set m_sfxCelebration.");
        AudioManager audio = Managers.audioManager;
        m_screen = Managers.screenManager.PushScreen<ScreenSlotsResult>();
        m_screen.Init(m_text, m_isJackpot, m_bonusText);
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
        // Once the time is used up, further updates do nothing, so the callback runs only once.
        if (m_timer <= 0f)
        {
            return;
        }

        m_timer -= deltaTime;
        if (m_timer <= 0f)
        {
            // Popped before the callback, or a state the callback pushes would be the one popped.
            stateMachine!.PopState();
            m_callback();
        }
    }
}
