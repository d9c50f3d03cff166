/*
 * Entering pushes the splash screen and subscribes a 1.5-second countdown to the manager's update
 * event; when it ends, the main menu state is set, and exiting unsubscribes and pops the screen.
 */
using System;

namespace Game;

/// <summary>Shows the company mark for a moment, then hands over to the next state.</summary>
public sealed class GameStateSplashCompany : GameState
{
    private float m_duration = 1.5f;
    private ScreenSplashCompany? m_screen;
    private Action<float>? m_onUpdate;

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = Managers.screenManager.PushScreen<ScreenSplashCompany>();
        m_onUpdate ??= OnUpdate;
        Manager.OnUpdateEvent += m_onUpdate;
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (m_onUpdate is not null)
        {
            Manager.OnUpdateEvent -= m_onUpdate;
        }

        PopScreen(ref m_screen);
    }

    private void OnUpdate(float deltaTime)
    {
        m_duration -= deltaTime;
        // Without a state machine the time stays spent, and the next update tries again.
        if (m_duration <= 0f && stateMachine is not null)
        {
            stateMachine.SetState(new GameStateMainMenu());
        }
    }
}
