using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>A box: buying it grants one of its entries, drawn by weight.</summary>
[Serializable]
public sealed class StoreProductGachaponBoxConfig : StoreProductConfig
{
    private List<GachaponItemConfig> m_items = new();

    public StoreProductGachaponBoxConfig()
    {
    }

    public StoreProductGachaponBoxConfig(string id, string name, List<GachaponItemConfig> items, CostConfig? costConfig,
        BannerType bannerType = BannerType.None, string description = "", Sprite? icon = null)
        : base(id, name, 1, costConfig, bannerType, description, icon)
    {
        m_items = items ?? throw new ArgumentNullException(nameof(items));
    }

    public List<GachaponItemConfig> items => m_items;

    /// <summary>Draws an entry with a uniform value in [0, 1] from the active scene's random source.</summary>
    /// <remarks>A configuration record holds no services, and this draw takes no arguments: only the active scene has the random source.</remarks>
    public GachaponItemConfig? SelectRandomItem() => SelectRandomItem(Scene.Active.Random.Value);

    /// <summary>
    /// The first entry, in list order, whose span [s, s + weight) holds <paramref name="r"/>, s being the weights before it;
    /// null when none does (weights summing to r or less, or r exactly 1 with weights summing to 1).
    /// </summary>
    public GachaponItemConfig? SelectRandomItem(float r)
    {
        float sum = 0f;
        for (int i = 0; i < m_items.Count; i++)
        {
            GachaponItemConfig item = m_items[i];
            if (sum <= r && r < sum + item.weight)
            {
                return item;
            }

            sum += item.weight;
        }

        return null;
    }
}
