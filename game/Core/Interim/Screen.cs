/*
 * Funnels the clicks of a screen's buttons into one event. On creation each button found gets a
 * listener that calls OnButtonClicked, which raises OnButtonClickedEvent with that button's name.
 * ScreenManager instantiates the screen, sets its sorting order and enters it, then exits it on a
 * pop.
 */
using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>The root component of a screen template; every button under it reports its name.</summary>
public class Screen : Component
{
    private bool m_autoSortingEnabled = true;

    public event Action<string> OnButtonClickedEvent = delegate { };

    public virtual void Enter()
    {
    }

    /// <summary>Destroys the screen's object with its children.</summary>
    public virtual void Exit() => SceneObject.Destroy(SceneObject);

    public void OnButtonClicked(string buttonName) => OnButtonClickedEvent(buttonName);

    public void Display(bool display) => SceneObject.SetActive(display);

    public bool IsAutoSortingEnabled() => m_autoSortingEnabled;

    public void SetSortingOrder(int sortingOrder)
    {
        Canvas? canvas = GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.SortingOrder = sortingOrder;
        }
    }

    protected override void OnCreate()
    {
        var buttons = new List<Button>();
        // Inactive buttons are hooked too, so one activated later already reports its clicks.
        SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (Button button in buttons)
        {
            // Read once here, so the listener keeps reporting this name after a rename.
            string name = button.Name;
            button.AddListener(() => OnButtonClicked(name));
        }
    }
}
