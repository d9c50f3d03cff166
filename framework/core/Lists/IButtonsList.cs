using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A list of buttons, one per item, all reporting clicks to one callback.</summary>
public interface IButtonsList<TItem, TButton>
    where TItem : notnull
    where TButton : IButton<TItem>
{
    void Init(IEnumerable<TItem> items, Action<TItem> buttonClickedCallback);

    /// <summary>Removes the callback from every button of the list.</summary>
    void Destroy();

    /// <summary>The item's button; the item must be in the list.</summary>
    TButton GetButton(TItem item);
}
