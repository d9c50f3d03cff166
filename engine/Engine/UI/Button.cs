using System;
using System.Collections.Generic;

namespace Engine.UI;

/// <summary>A control that runs its listeners when clicked while interactable.</summary>
public sealed class Button : Selectable
{
    private readonly List<Action> m_listeners = new();
    private readonly List<Action> m_invoking = new();

    /// <summary>Raised after the listeners on every click.</summary>
    public event Action? OnClick;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    /// <summary>Clicks the button from code, as a pointer would (nothing happens when not interactable).</summary>
    public void Press() => Click();

    protected override void OnClicked()
    {
        // A listener may add or remove listeners; the click goes to those present when it began.
        m_invoking.AddRange(m_listeners);
        try
        {
            for (int i = 0; i < m_invoking.Count; i++)
            {
                m_invoking[i]();
            }
        }
        finally
        {
            m_invoking.Clear();
        }

        OnClick?.Invoke();
    }
}
