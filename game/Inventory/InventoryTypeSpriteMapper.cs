using System;
using System.Collections.Generic;
using Engine;

namespace Game;

/// <summary>One row of <see cref="InventoryTypeSpriteMapper"/>: an inventory id and its icon.</summary>
[Serializable]
public sealed class InventoryTypeIconMapping
{
    private string m_inventoryType = InventoryType.Gems;
    private Sprite? m_sprite;

    public InventoryTypeIconMapping()
    {
    }

    public InventoryTypeIconMapping(string inventoryType, Sprite? sprite)
    {
        m_inventoryType = inventoryType;
        m_sprite = sprite;
    }

    public string inventoryType => m_inventoryType;

    public Sprite? sprite => m_sprite;
}

/// <summary>Finds the icon of an inventory id from configured rows; the first matching row wins and is remembered.</summary>
public sealed class InventoryTypeSpriteMapper : Component
{
    private List<InventoryTypeIconMapping> m_mappings = new();

    [NonSerialized]
    private Dictionary<string, Sprite?>? m_cache;

    /// <summary>The rows, in lookup order; an id already looked up keeps the image it found.</summary>
    public List<InventoryTypeIconMapping> Mappings => m_mappings;

    /// <summary>The icon of the first row for <paramref name="inventoryType"/>; null when no row names it.</summary>
    public Sprite? GetSprite(string inventoryType)
    {
        Dictionary<string, Sprite?> cache = m_cache ??= new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        if (cache.TryGetValue(inventoryType, out Sprite? sprite))
        {
            return sprite;
        }

        for (int i = 0; i < m_mappings.Count; i++)
        {
            InventoryTypeIconMapping row = m_mappings[i];
            if (row is not null && row.inventoryType == inventoryType)
            {
                cache[inventoryType] = row.sprite;
                return row.sprite;
            }
        }

        return null;
    }
}
