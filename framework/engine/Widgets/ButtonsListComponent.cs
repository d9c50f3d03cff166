/*
 * Checks that a template and a grid are set, then hands both to a new list that copies the
 * template into the grid for an item. Init must run first; until then the display calls find no
 * list and do nothing.
 */
using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>A screen's list of item buttons, made from a template into a grid.</summary>
public abstract class ButtonsListComponent<TItem, TButton> : Component
    where TItem : notnull
    where TButton : Button<TItem>
{
    private TButton? m_prefab;
    private GridLayoutGroup? m_container;
    private Widgets.ButtonsList<TItem, TButton>? m_buttonsList;

    /// <summary>The list built by the last <see cref="Init"/>; null before.</summary>
    public IButtonsList<TItem, TButton>? ButtonsList => m_buttonsList;

    /// <summary>
    /// Both fields are checked before the list is replaced, so a missing template or grid throws
    /// and leaves the earlier list in place.
    /// </summary>
    public void Init(IEnumerable<TItem> items, Action<TItem> buttonClickedCallback)
    {
        TButton prefab = m_prefab ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no button template; set m_prefab.");
        GridLayoutGroup container = m_container ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no grid; set m_container.");
        m_buttonsList = new Widgets.ButtonsList<TItem, TButton>(prefab, container);
        m_buttonsList.Init(items, buttonClickedCallback);
    }

    /// <summary>
    /// An item without a button is ignored. Passing false turns the button's locked icon on, true
    /// turns it off.
    /// </summary>
    public void DisplayUnlocked(TItem item, bool isUnlocked)
    {
        if (m_buttonsList is not null && m_buttonsList.TryGetButton(item, out TButton button))
        {
            button.DisplayUnlocked(isUnlocked);
        }
    }

    public void DisplaySelected(TItem item, bool isSelected)
    {
        if (m_buttonsList is not null && m_buttonsList.TryGetButton(item, out TButton button))
        {
            button.DisplaySelected(isSelected);
        }
    }
}
