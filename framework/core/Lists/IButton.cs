using System;

namespace Korvel.Framework;

/// <summary>A button bound to one item, reporting clicks with that item.</summary>
public interface IButton<TItem>
{
    void Init(TItem item);

    void AddButtonClickedListener(Action<TItem> callback);

    /// <summary>Removes a callback given to <see cref="AddButtonClickedListener"/>; it must have been added.</summary>
    void RemoveButtonClickedListener(Action<TItem> callback);

    void DisplayUnlocked(bool isUnlocked);

    void DisplaySelected(bool isSelected);
}
