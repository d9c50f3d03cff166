using System;
using Engine;

namespace Korvel.Framework;

/// <summary>An item the inventory can hold, as configured with the app: its id, display texts and icon.</summary>
[Serializable]
public class InventoryItemConfig
{
    private string m_id = string.Empty;
    private string m_name = string.Empty;
    private string m_description = string.Empty;
    private Sprite? m_icon;

    public InventoryItemConfig()
    {
    }

    public InventoryItemConfig(string id, string name = "", string description = "", Sprite? icon = null)
    {
        m_id = id ?? throw new ArgumentNullException(nameof(id));
        m_name = name ?? string.Empty;
        m_description = description ?? string.Empty;
        m_icon = icon;
    }

    /// <summary>The inventory id, the key of the amount in the player's inventory record.</summary>
    public string id => m_id;

    /// <summary>Display name, shown as stored.</summary>
    public string name => m_name;

    /// <summary>Display description, shown as stored.</summary>
    public string description => m_description;

    public Sprite? icon => m_icon;

    public override string ToString() => m_id;
}
