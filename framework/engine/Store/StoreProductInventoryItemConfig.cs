/*
 * Ties a store product to the inventory item it grants, while the id, price and unit count stay in
 * the base class.
 */
using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A product that grants <see cref="StoreProductConfig.amount"/> units of an inventory item.</summary>
[Serializable]
public sealed class StoreProductInventoryItemConfig : StoreProductConfig
{
    /// <summary>
    /// Null after the parameterless constructor, so readers must allow for it.
    /// </summary>
    private InventoryItemConfig? m_inventoryItemConfig;

    public StoreProductInventoryItemConfig()
    {
    }

    public StoreProductInventoryItemConfig(string id, string name, InventoryItemConfig inventoryItemConfig, int amount, CostConfig? costConfig,
        BannerType bannerType = BannerType.None, string description = "", Sprite? icon = null)
        : base(id, name, amount, costConfig, bannerType, description, icon)
    {
        // The base constructor has already run, so a null id is reported before a null item.
        m_inventoryItemConfig = inventoryItemConfig ?? throw new ArgumentNullException(nameof(inventoryItemConfig));
    }

    public InventoryItemConfig? inventoryItemConfig => m_inventoryItemConfig;
}
