using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// A scripted sequence of steps. Each step may raise controls above the overlay screen, show a panel of
/// directions and wait; <see cref="ExecuteStep"/> performs step <see cref="m_stepNum"/> after every change.
/// </summary>
/// <remarks>Main thread only. Timers run on the overlay screen and stop when it is destroyed.</remarks>
public abstract class Tutorial
{
    protected const float c_defaultTimerDuration = 3.0f;

    protected readonly ScreenManager? m_screenManager;
    protected ScreenTutorial? m_screen;
    protected int m_stepNum;

    /// <summary>Raised once the tutorial has finished.</summary>
    public event Action? OnCompleteEvent;

    protected Tutorial(ScreenManager? screenManager)
    {
        m_screenManager = screenManager;
    }

    /// <summary>The current step.</summary>
    public int stepNum => m_stepNum;

    /// <summary>The overlay screen, or null for a tutorial that has none.</summary>
    public ScreenTutorial? screen => m_screen;

    public void Begin()
    {
        m_stepNum = 0;
        ExecuteStep();
    }

    public void GoToNextStep()
    {
        m_stepNum++;
        ExecuteStep();
    }

    /// <summary>Highlights one control, shows the panel and moves on after <paramref name="duration"/> seconds.</summary>
    public void ShowDirections(string containerID, SceneObject uiItem, float duration = c_defaultTimerDuration)
    {
        ArgumentNullException.ThrowIfNull(uiItem);
        ShowDirections(containerID, new List<SceneObject> { uiItem }, duration);
    }

    /// <summary>Highlights the buttons' controls, shows the panel and moves on after <paramref name="duration"/> seconds.</summary>
    public void ShowDirections(string containerID, List<Button> buttons, float duration = c_defaultTimerDuration)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var uiItems = new List<SceneObject>(buttons.Count);
        foreach (Button button in buttons)
        {
            uiItems.Add(button.SceneObject);
        }

        ShowDirections(containerID, uiItems, duration);
    }

    /// <summary>
    /// Highlights the controls, shows the panel <paramref name="containerID"/> and, after <paramref name="duration"/>
    /// seconds, lowers them and moves to the next step. Without a screen the highlights stay and the step holds.
    /// </summary>
    public void ShowDirections(string containerID, List<SceneObject>? uiItems = null, float duration = c_defaultTimerDuration)
    {
        ArgumentNullException.ThrowIfNull(containerID);
        List<SceneObject> items = uiItems ?? new List<SceneObject>();
        foreach (SceneObject item in items)
        {
            AddHighlight(item);
        }

        m_screen?.ShowTutorialContainer(containerID);
        StartTimer(duration, () =>
        {
            foreach (SceneObject item in items)
            {
                RemoveHighlight(item);
            }

            GoToNextStep();
        });
    }

    /// <summary>
    /// Draws the control above the overlay with a canvas of its own; with <paramref name="addGraphicRaycaster"/>
    /// it also receives the pointer there, so it stays clickable.
    /// </summary>
    public void AddHighlight(SceneObject uiItem, bool addGraphicRaycaster = false)
    {
        ArgumentNullException.ThrowIfNull(uiItem);
        Canvas canvas = uiItem.GetComponent<Canvas>() ?? uiItem.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        if (m_screen is not null)
        {
            canvas.SortingOrder = m_screen.canvas.SortingOrder + 1;
        }

        if (addGraphicRaycaster && uiItem.GetComponent<PointerReceiver>() is null)
        {
            uiItem.AddComponent<PointerReceiver>();
        }
    }

    /// <summary>Removes the control's input receiver, if any, and its own canvas.</summary>
    public void RemoveHighlight(SceneObject uiItem)
    {
        ArgumentNullException.ThrowIfNull(uiItem);
        PointerReceiver? receiver = uiItem.GetComponent<PointerReceiver>();
        if (receiver is not null)
        {
            SceneObject.DestroyComponent(receiver);
        }

        Canvas? canvas = uiItem.GetComponent<Canvas>();
        if (canvas is not null)
        {
            // Until the end of the frame the canvas still exists; it must stop lifting the control at once.
            canvas.OverrideSorting = false;
            SceneObject.DestroyComponent(canvas);
        }
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="duration"/> seconds of game time; only with a screen.</summary>
    public void StartTimer(float duration, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_screen is null)
        {
            return;
        }

        m_screen.StartRoutine(WaitThenCall(duration, callback));
    }

    /// <summary>Pops the overlay screen when there is one, then reports completion.</summary>
    public void Complete()
    {
        if (m_screen is not null && m_screenManager is not null)
        {
            m_screenManager.PopScreen(m_screen);
        }

        OnCompleteEvent?.Invoke();
    }

    /// <summary>Sets <see cref="m_screen"/> when the tutorial has an overlay; the manager does not call it.</summary>
    public abstract void InitScreen();

    /// <summary>Performs step <see cref="m_stepNum"/>.</summary>
    public abstract void ExecuteStep();

    private static IEnumerator WaitThenCall(float duration, Action callback)
    {
        yield return new WaitForSeconds(duration);
        callback();
    }
}
