namespace Korvel.Framework;

/// <summary>The buttons of the inventory's items, one per item.</summary>
public sealed class InventoryItemButtonsListComponent : ButtonsListComponent<InventoryItemConfig, InventoryItemButton>
{
    /// <summary>Shows a new amount on the item's button; nothing happens when the list has no button for it.</summary>
    public void RefreshAmount(InventoryItemConfig inventoryItem, int amount)
    {
        if (ButtonsList is ButtonsList<InventoryItemConfig, InventoryItemButton> list && list.TryGetButton(inventoryItem, out InventoryItemButton button))
        {
            button.RefreshAmount(amount);
        }
    }
}
