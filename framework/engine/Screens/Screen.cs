using System;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The root component of a screen template. Every button under it reports its click by its object's name
/// through <see cref="OnButtonClickedEvent"/>, so a template author only names the buttons.
/// </summary>
/// <remarks>Subclasses that override <c>OnCreate</c> call the base first, which connects the buttons.</remarks>
public class Screen : Component
{
    private bool m_autoSortingEnabled = true;

    // Kept hidden when closed and shown again at the next open of its type, instead of copied anew each time.
    private bool m_reusable;

    /// <summary>Raised with the button's name when a button of the screen is clicked.</summary>
    public event Action<string>? OnButtonClickedEvent;

    /// <summary>The target of every button of the screen; each passes its own name.</summary>
    public void OnButtonClicked(string buttonName) => OnButtonClickedEvent?.Invoke(buttonName);

    /// <summary>Called by the screen manager once the screen is placed; nothing in the base.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Destroys the screen's object with all its children.</summary>
    public virtual void Exit() => SceneObject.Destroy(SceneObject);

    /// <summary>Shows or hides the screen's object.</summary>
    public void Display(bool display) => SceneObject.SetActive(display);

    /// <summary>
    /// Whether the screen manager keeps the screen when it closes (hidden, its steps dropped) and shows it again at
    /// the next open of its type, after <see cref="OnReuse"/>; set in the template for screens that open often.
    /// </summary>
    public bool IsReusable() => m_reusable;

    /// <summary>Called on a kept screen when it opens again, before <see cref="Enter"/>: put it back as its template made it.</summary>
    /// <remarks>The owner that opens it still sets what it shows, as on a new copy.</remarks>
    public virtual void OnReuse()
    {
    }

    /// <summary>
    /// Hides a reusable screen as it closes: its object goes inactive, the steps it scheduled are dropped and its
    /// click listeners let go, as they would be with a destroyed copy, so the next owner hears only its own.
    /// </summary>
    public virtual void Park()
    {
        OnButtonClickedEvent = null;
        SceneObject.Scene?.Scheduler.Cancel(this);
        SceneObject.SetActive(false);
    }

    /// <summary>Whether the screen manager assigns the screen's sorting order.</summary>
    public bool IsAutoSortingEnabled() => m_autoSortingEnabled;

    /// <summary>Sets the sorting order of the canvas on the screen's root; a higher order draws on top.</summary>
    /// <exception cref="InvalidOperationException">The root has no canvas.</exception>
    public void SetSortingOrder(int sortingOrder)
    {
        Canvas canvas = SceneObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"Screen '{SceneObject.Name}' has no Canvas on its root to sort.");
        canvas.SortingOrder = sortingOrder;
    }

    protected override void OnCreate() => NamedButtons.Connect(SceneObject, OnButtonClicked);
}
