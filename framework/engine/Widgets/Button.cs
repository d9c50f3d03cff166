using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>A list button bound to one item: its clicks report the item, icons show whether it is locked or selected.</summary>
/// <remarks>Each concrete button fills its texts and images from the item in <see cref="Refresh"/>.</remarks>
public abstract class Button<TItem> : Component, IButton<TItem>
{
    private Engine.UI.Button? m_button;
    private Image? m_imageLockedIcon;
    private Image? m_imageSelectedIcon;
    private TItem? m_item;
    private Dictionary<Action<TItem>, Action>? m_buttonClickedMap;

    /// <summary>The item bound by <see cref="Init"/>.</summary>
#pragma warning disable IDE1006 // The framework's lower-case property name.
    public TItem? item => m_item;
#pragma warning restore IDE1006

    /// <summary>The engine button whose clicks this reports.</summary>
    public Engine.UI.Button EngineButton => m_button ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no button; set m_button in its template.");

    private Dictionary<Action<TItem>, Action> ClickedMap => m_buttonClickedMap ??= new Dictionary<Action<TItem>, Action>();

    public void Init(TItem item)
    {
        m_item = item;
        Refresh();
    }

    /// <summary>Registers a listener on the engine button that calls <paramref name="callback"/> with the item bound at click time.</summary>
    public void AddButtonClickedListener(Action<TItem> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Action listener = () => callback(m_item!);
        EngineButton.AddListener(listener);
        ClickedMap[callback] = listener;
    }

    public void RemoveButtonClickedListener(Action<TItem> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!ClickedMap.Remove(callback, out Action? listener))
        {
            throw new ArgumentException($"{GetType().Name} on '{Name}': the callback to remove was never added.", nameof(callback));
        }

        EngineButton.RemoveListener(listener);
    }

    public void DisplayUnlocked(bool isUnlocked) => m_imageLockedIcon?.SceneObject.SetActive(!isUnlocked);

    public void DisplaySelected(bool isSelected) => m_imageSelectedIcon?.SceneObject.SetActive(isSelected);

    /// <summary>Shows the bound item.</summary>
    public abstract void Refresh();

    protected override void OnDestroy()
    {
        m_button?.RemoveAllListeners();
        m_buttonClickedMap?.Clear();
    }
}
