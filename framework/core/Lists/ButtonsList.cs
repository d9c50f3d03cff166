using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Makes a button per item and wires each to the list's click callback; how a button is made is the subclass's.</summary>
public abstract class ButtonsList<TItem, TButton> : IButtonsList<TItem, TButton>
    where TItem : notnull
    where TButton : IButton<TItem>
{
    private readonly Dictionary<TItem, TButton> m_itemsButtonsDict = new();
    private Action<TItem>? m_buttonClickedCallback;

    /// <summary>Forgets the current buttons (they stay where they are) and makes one per item, in order.</summary>
    public void Init(IEnumerable<TItem> items, Action<TItem> buttonClickedCallback)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(buttonClickedCallback);
        m_itemsButtonsDict.Clear();
        m_buttonClickedCallback = buttonClickedCallback;
        foreach (TItem item in items)
        {
            TButton button = GenerateButton(item);
            button.AddButtonClickedListener(buttonClickedCallback);
            m_itemsButtonsDict[item] = button;
        }
    }

    public void Destroy()
    {
        if (m_buttonClickedCallback is null)
        {
            return;
        }

        foreach (TButton button in m_itemsButtonsDict.Values)
        {
            button.RemoveButtonClickedListener(m_buttonClickedCallback);
        }
    }

    public TButton GetButton(TItem item)
    {
        if (!m_itemsButtonsDict.TryGetValue(item, out TButton? button))
        {
            throw new KeyNotFoundException($"The buttons list has no button for the item '{item}'.");
        }

        return button;
    }

    /// <summary>The button of <paramref name="item"/>, when the list holds one.</summary>
    public bool TryGetButton(TItem item, out TButton button)
    {
        bool found = m_itemsButtonsDict.TryGetValue(item, out TButton? value);
        button = value!;
        return found;
    }

    /// <summary>Makes a new button bound to <paramref name="item"/>.</summary>
    protected abstract TButton GenerateButton(TItem item);
}
