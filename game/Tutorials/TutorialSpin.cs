/*
 * Runs as a small state machine on the step number, driven by two game events: the update event
 * counts down the waits, and the slot screen's button event ends the tutorial. Steps 0 and 2 wait
 * in OnUpdate, while steps 1 and 3 act in ExecuteStep and move on at once. After step 3 no timer
 * runs, but the tutorial stays open until Spin is pressed.
 */
using System;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Draws the player's attention to the Spin button: 15 seconds after construction the slot screen dims and
/// raises its Spin button for 3 seconds; pressing Spin at any step ends the tutorial.
/// </summary>
public sealed class TutorialSpin : Tutorial
{
    public const string SPIN_BUTTON = "Spin";

    private readonly ScreenSlots m_screenSlots;
    private readonly GameManager m_gameManager;
    private readonly Action<string> m_onButtonClicked;
    private readonly Action<float> m_onUpdate;
    private float m_timerTilHighlight = 15.0f;
    private float m_timerOfHighlight = 3.0f;

    /// <summary>
    /// The base call runs before the null checks, so its ?. lets a null gameManager reach the
    /// ArgumentNullException below.
    /// </summary>
    public TutorialSpin(ScreenSlots screenSlots, GameManager gameManager)
        : base(gameManager?.screenManager)
    {
        m_screenSlots = screenSlots ?? throw new ArgumentNullException(nameof(screenSlots));
        m_gameManager = gameManager ?? throw new ArgumentNullException(nameof(gameManager));
        m_onButtonClicked = OnButtonClicked;
        m_onUpdate = OnUpdate;

        // The countdown runs from here on, not from the tutorial's begin.
        m_screenSlots.OnButtonClickedEvent += m_onButtonClicked;
        m_gameManager.OnUpdateEvent += m_onUpdate;
    }

    /// <summary>The step the tutorial is at.</summary>
    public int step => m_stepNum;

    public override void InitScreen()
    {
    }

    public override void ExecuteStep()
    {
        switch (m_stepNum)
        {
            case 1:
                m_screenSlots.DisplayScrim(true);
                m_screenSlots.HighlightSpinButton(true);
                GoToNextStep();
                break;
            case 3:
                Unhighlight();
                GoToNextStep();
                break;
        }
    }

    public void OnButtonClicked(string buttonName)
    {
        if (buttonName != SPIN_BUTTON)
        {
            return;
        }

        // Only step 2 leaves this tutorial's highlight up; at other steps there is none of its own
        // to remove.
        if (m_stepNum == 2)
        {
            Unhighlight();
        }

        // Both handlers come off before Complete, so a later click cannot complete the tutorial
        // again.
        m_screenSlots.OnButtonClickedEvent -= m_onButtonClicked;
        m_gameManager.OnUpdateEvent -= m_onUpdate;
        Complete();
    }

    private void OnUpdate(float deltaTime)
    {
        if (m_stepNum == 0)
        {
            // Overshoot is dropped: a wait ending at -0.2 still leaves the full 3 seconds of
            // highlight.
            m_timerTilHighlight -= deltaTime;
            if (m_timerTilHighlight <= 0f)
            {
                GoToNextStep();
            }
        }
        else if (m_stepNum == 2)
        {
            m_timerOfHighlight -= deltaTime;
            if (m_timerOfHighlight <= 0f)
            {
                GoToNextStep();
            }
        }
    }

    private void Unhighlight()
    {
        m_screenSlots.DisplayScrim(false);
        m_screenSlots.HighlightSpinButton(false);
    }
}
