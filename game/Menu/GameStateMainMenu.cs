using System;
using System.Collections;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The title menu: the intro plays half a second after entering, the outro a second after the intro ends,
/// and the outro's end hands over to the slot play with the bootup state on top.
/// </summary>
public sealed class GameStateMainMenu : GameState
{
    public const string TITLE_PART_1_KEY = "TITLE_PART_1";
    public const string TITLE_PART_2_KEY = "TITLE_PART_2";
    public const float INTRO_DELAY = 0.5f;
    public const float OUTRO_DELAY = 1f;

    private ScreenMainMenu? m_screen;
    private Action<string>? m_onAnimationEvent;

    public ScreenMainMenu? screen => m_screen;

    public void OnAnimationEvent(string animationName)
    {
        switch (animationName)
        {
            case GameManager.INTRO_COMPLETE_EVENT:
                m_screen?.StartRoutine(PlayAfter(OUTRO_DELAY, GameManager.TITLE_OUTRO));
                break;
            case GameManager.OUTRO_COMPLETE_EVENT:
                // Setting the slot play ends this state; the bootup state then goes on top of it.
                stateMachine!.SetState(new GameStateSlots());
                stateMachine.PushState(new GameStateBootup());
                break;
        }
    }

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = Managers.screenManager.PushScreen<ScreenMainMenu>();
        TitleTexts(out string part1, out string part2);
        m_screen.Init(part1, part2);
        m_onAnimationEvent ??= OnAnimationEvent;
        m_screen.OnAnimationEvent += m_onAnimationEvent;
        m_screen.StartRoutine(PlayAfter(INTRO_DELAY, GameManager.TITLE_INTRO));
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (m_screen is not null)
        {
            m_screen.ShutDown();
            m_screen.OnAnimationEvent -= m_onAnimationEvent;
            Managers.screenManager.PopScreen(m_screen);
            m_screen = null;
        }
    }

    private void TitleTexts(out string part1, out string part2)
    {
        LocalizationManager localization = Managers.localizationManager;
        part1 = localization?.Localize(TITLE_PART_1_KEY) ?? TITLE_PART_1_KEY;
        part2 = localization?.Localize(TITLE_PART_2_KEY) ?? TITLE_PART_2_KEY;
    }

    private IEnumerator PlayAfter(float seconds, string animationName)
    {
        yield return new WaitForSeconds(seconds);
        m_screen?.PlayAnimation(animationName);
    }
}
