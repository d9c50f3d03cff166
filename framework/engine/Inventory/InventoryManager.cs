using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Reads and changes the player's amounts by inventory id; the only path to them.</summary>
/// <remarks>
/// Main thread only. Changes the shared record in place, so the amounts are saved with the player data.
/// Handlers of <see cref="OnInventoryItemChangedEvent"/> run inside <see cref="Add"/> and <see cref="Remove"/>,
/// after the amount has changed.
/// </remarks>
public sealed class InventoryManager
{
    private readonly List<InventoryItemConfig> m_items;
    private readonly InventoryUserData m_data;

    public InventoryManager(List<InventoryItemConfig> items, InventoryUserData data)
    {
        m_items = items ?? throw new ArgumentNullException(nameof(items));
        m_data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>Raised with the id, the change and the new amount after every add and every remove that found an entry.</summary>
    public event Action<string, int, int>? OnInventoryItemChangedEvent;

    /// <summary>The configured items, as given (not copied).</summary>
    public List<InventoryItemConfig> GetItems() => m_items;

    /// <summary>The amount held of <paramref name="id"/>; 0 for an id never added.</summary>
    public int GetAmount(string id) => m_data.inventory.TryGetValue(id, out int amount) ? amount : 0;

    public bool HasEnough(string id, int amount) => GetAmount(id) >= amount;

    /// <summary>Adds <paramref name="amount"/> (may be negative) to the id, creating its entry at 0 first.</summary>
    public void Add(string id, int amount)
    {
        ArgumentNullException.ThrowIfNull(id);
        Dictionary<string, int> inventory = m_data.inventory;
        // A balance stops at the largest whole number instead of wrapping round to a negative one, which the save
        // would then refuse as damaged.
        long sum = (long)(inventory.TryGetValue(id, out int held) ? held : 0) + amount;
        int total = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        inventory[id] = total;
        OnInventoryItemChangedEvent?.Invoke(id, amount, total);
    }

    /// <summary>Takes <paramref name="amount"/> from an id that has an entry; the balance is the caller's to check.</summary>
    public void Remove(string id, int amount)
    {
        ArgumentNullException.ThrowIfNull(id);
        Dictionary<string, int> inventory = m_data.inventory;
        if (!inventory.TryGetValue(id, out int held))
        {
            return;
        }

        int total = held - amount;
        inventory[id] = total;
        OnInventoryItemChangedEvent?.Invoke(id, -amount, total);
    }
}
