using System;
using Engine;

namespace Korvel.Framework;

/// <summary>An in-game currency, held in the inventory under <see cref="id"/>.</summary>
[Serializable]
public sealed class CurrencyVirtualConfig : CurrencyConfig
{
    private string m_id = string.Empty;
    private string m_name = string.Empty;
    private Sprite? m_icon;

    public CurrencyVirtualConfig()
    {
    }

    public CurrencyVirtualConfig(string id, string name = "", Sprite? icon = null)
    {
        m_id = id ?? throw new ArgumentNullException(nameof(id));
        m_name = name ?? string.Empty;
        m_icon = icon;
    }

    /// <summary>The inventory id the currency is held under.</summary>
    public string id => m_id;

    public string name => m_name;

    public Sprite? icon => m_icon;
}
