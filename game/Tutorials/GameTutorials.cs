using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Decides when the game's tutorials run and guides the player through them: the spin tutorial on the first
/// visit of the slot screen, the store tutorial after the first spin refused for lack of credits. Each is
/// begun only while it is not recorded as finished, so it runs once per save.
/// </summary>
/// <remarks>
/// While a guide is up, the slot screen's scrim blocks every control except the one raised above it, and the
/// overlay shows the directions. The slot state calls in at its two moments and <see cref="Cleanup"/> on exit.
/// </remarks>
public sealed class GameTutorials
{
    public const string STORE_BUTTON = "Store";

    private readonly TutorialManager m_tutorialManager;
    private readonly GameManager m_gameManager;
    private readonly Action<float> m_onHoldSpinGuide;
    private readonly Action<Tutorial> m_onTutorialComplete;
    private readonly Action<string> m_onStoreGuideButtonClicked;
    private readonly Action<GameStatePrompt> m_onRefusalClosed;
    private ScreenSlots? m_screenSlots;
    private ScreenTutorialGame? m_overlay;
    private Tutorial? m_guidedTutorial;
    private GameStatePrompt? m_pendingRefusal;
    private readonly List<Component> m_raisedParts = new();

    public GameTutorials(TutorialManager tutorialManager, GameManager gameManager)
    {
        m_tutorialManager = tutorialManager ?? throw new ArgumentNullException(nameof(tutorialManager));
        m_gameManager = gameManager ?? throw new ArgumentNullException(nameof(gameManager));
        m_onHoldSpinGuide = HoldSpinGuide;
        m_onTutorialComplete = OnTutorialComplete;
        m_onStoreGuideButtonClicked = OnStoreGuideButtonClicked;
        m_onRefusalClosed = OnRefusalClosed;
    }

    /// <summary>The tutorial being guided now, or null.</summary>
    public Tutorial? guidedTutorial => m_guidedTutorial;

    /// <summary>Called when the slot screen is shown: begins the spin tutorial unless it was finished.</summary>
    public void OnSlotScreenShown(ScreenSlots screenSlots)
    {
        ArgumentNullException.ThrowIfNull(screenSlots);
        if (m_guidedTutorial is not null || m_tutorialManager.IsTutorialComplete<TutorialSpin>())
        {
            return;
        }

        // The tutorial subscribes to the update event first, so the guide's hold below runs after its steps.
        var tutorial = new TutorialSpin(screenSlots, m_gameManager);
        BeginGuide(tutorial, screenSlots, ScreenTutorialGame.SPIN_CONTAINER);
        m_gameManager.OnUpdateEvent += m_onHoldSpinGuide;
        HoldSpinGuide(0f);
    }

    /// <summary>
    /// Called when a spin was refused for lack of credits, with the refusal's prompt: once the prompt closes,
    /// begins the store tutorial unless it was finished.
    /// </summary>
    public void OnSpinRefused(ScreenSlots screenSlots, GameStatePrompt refusal)
    {
        ArgumentNullException.ThrowIfNull(screenSlots);
        ArgumentNullException.ThrowIfNull(refusal);
        if (m_pendingRefusal is not null || m_tutorialManager.IsTutorialComplete<TutorialViewStore>())
        {
            return;
        }

        m_screenSlots = screenSlots;
        m_pendingRefusal = refusal;
        refusal.OnPromptCompleteEvent += m_onRefusalClosed;
    }

    /// <summary>Takes the guide down without finishing its tutorial, for when the slot screen goes away.</summary>
    public void Cleanup()
    {
        if (m_pendingRefusal is not null)
        {
            m_pendingRefusal.OnPromptCompleteEvent -= m_onRefusalClosed;
            m_pendingRefusal = null;
        }

        EndGuide();
    }

    private void OnRefusalClosed(GameStatePrompt refusal)
    {
        refusal.OnPromptCompleteEvent -= m_onRefusalClosed;
        m_pendingRefusal = null;
        ScreenSlots? screenSlots = m_screenSlots;
        if (screenSlots is null || screenSlots.IsDestroyed || m_guidedTutorial is not null
            || m_tutorialManager.IsTutorialComplete<TutorialViewStore>())
        {
            return;
        }

        BeginGuide(new TutorialViewStore(m_gameManager.screenManager), screenSlots, ScreenTutorialGame.STORE_CONTAINER);
        screenSlots.DisplayScrim(true);
        RaiseAboveScrim(screenSlots, FindButton(screenSlots, STORE_BUTTON));
        screenSlots.OnButtonClickedEvent += m_onStoreGuideButtonClicked;
    }

    private void BeginGuide(Tutorial tutorial, ScreenSlots screenSlots, string containerID)
    {
        m_screenSlots = screenSlots;
        m_guidedTutorial = tutorial;
        m_tutorialManager.OnTutorialCompleteEvent += m_onTutorialComplete;
        m_tutorialManager.BeginTutorial(tutorial);
        ScreenManager screenManager = m_gameManager.screenManager
            ?? throw new InvalidOperationException("The game manager has no screen manager for the tutorial's overlay.");
        m_overlay = screenManager.PushScreen<ScreenTutorialGame>();
        m_overlay.ShowTutorialContainer(containerID);
    }

    // TutorialSpin shows its own highlight only from 15 to 18 seconds; the guide keeps the player on the
    // Spin button until it is pressed.
    // The guide may end earlier in the same update (a key pressed Spin): its hold then stays off.
    private void HoldSpinGuide(float deltaTime)
    {
        if (m_guidedTutorial is TutorialSpin && m_screenSlots is { IsDestroyed: false } screenSlots)
        {
            screenSlots.DisplayScrim(true);
            screenSlots.HighlightSpinButton(true);
        }
    }

    private void OnStoreGuideButtonClicked(string buttonName)
    {
        if (buttonName == STORE_BUTTON && m_guidedTutorial is TutorialViewStore tutorial)
        {
            // The store tutorial has no steps; the player's visit of the store finishes it.
            tutorial.Complete();
        }
    }

    private void OnTutorialComplete(Tutorial tutorial)
    {
        if (tutorial == m_guidedTutorial)
        {
            EndGuide();
        }
    }

    private void EndGuide()
    {
        m_tutorialManager.OnTutorialCompleteEvent -= m_onTutorialComplete;
        m_gameManager.OnUpdateEvent -= m_onHoldSpinGuide;
        ScreenSlots? screenSlots = m_screenSlots;
        if (screenSlots is { IsDestroyed: false })
        {
            screenSlots.OnButtonClickedEvent -= m_onStoreGuideButtonClicked;
            if (m_guidedTutorial is not null)
            {
                screenSlots.DisplayScrim(false);
                screenSlots.HighlightSpinButton(false);
            }
        }

        foreach (Component part in m_raisedParts)
        {
            if (!part.IsDestroyed)
            {
                SceneObject.DestroyComponent(part);
            }
        }

        m_raisedParts.Clear();
        if (m_overlay is not null)
        {
            if (!m_overlay.IsDestroyed)
            {
                m_gameManager.screenManager?.PopScreen(m_overlay);
            }

            m_overlay = null;
        }

        m_guidedTutorial = null;
    }

    // A canvas of its own draws the control over the scrim; its own pointer receiver keeps it pressable there.
    private void RaiseAboveScrim(ScreenSlots screenSlots, Button control)
    {
        SceneObject target = control.SceneObject;
        int order = screenSlots.aboveScrimSortingOrder;
        Canvas canvas = target.GetComponent<Canvas>() ?? Track(target.AddComponent<Canvas>());
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        if (target.GetComponent<PointerReceiver>() is null)
        {
            Track(target.AddComponent<PointerReceiver>());
        }
    }

    private T Track<T>(T part) where T : Component
    {
        m_raisedParts.Add(part);
        return part;
    }

    private static Button FindButton(ScreenSlots screenSlots, string name) => screenSlots.FindConsoleButton(name)
        ?? throw new InvalidOperationException($"ScreenSlots '{screenSlots.SceneObject.Name}' has no button named {name} for the store tutorial.");
}
