using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A product of the store: what it is called, how many units it grants, its price and its ribbon.</summary>
/// <remarks>The kind (a derived class) decides what buying it grants; granting is the buyer's work.</remarks>
[Serializable]
public class StoreProductConfig
{
    private string m_id = string.Empty;
    private string m_name = string.Empty;
    private string m_description = string.Empty;
    private Sprite? m_icon;
    private int m_amount;
    private CostConfig? m_costConfig;
    private SceneObject? m_visual;
    private BannerType m_bannerType;

    public StoreProductConfig()
    {
    }

    public StoreProductConfig(string id, string name, int amount, CostConfig? costConfig, BannerType bannerType = BannerType.None,
        string description = "", Sprite? icon = null)
    {
        m_id = id ?? throw new ArgumentNullException(nameof(id));
        m_name = name ?? string.Empty;
        m_amount = amount;
        m_costConfig = costConfig;
        m_bannerType = bannerType;
        m_description = description ?? string.Empty;
        m_icon = icon;
    }

    public string id => m_id;

    /// <summary>Localization key of the product's name.</summary>
    public string name => m_name;

    public string description => m_description;

    public Sprite? icon => m_icon;

    /// <summary>How many units buying the product grants.</summary>
    public int amount => m_amount;

    /// <summary>The price; null when the product has none.</summary>
    public CostConfig? costConfig => m_costConfig;

    /// <summary>A template for showing the product; nothing in the store's flows reads it.</summary>
    public SceneObject? visual => m_visual;

    public BannerType bannerType => m_bannerType;

    public override string ToString() => $"{GetType().Name} {m_id}";
}
