using System;

namespace Korvel.Framework;

/// <summary>One entry of a box: the product it grants and its chance.</summary>
[Serializable]
public sealed class GachaponItemConfig
{
    private StoreProductConfig? m_product;
    private float m_weight;

    public GachaponItemConfig()
    {
    }

    public GachaponItemConfig(StoreProductConfig product, float weight)
    {
        m_product = product ?? throw new ArgumentNullException(nameof(product));
        m_weight = weight;
    }

    /// <summary>The granted product: an inventory-item product or a symbol-item product.</summary>
    public StoreProductConfig? product => m_product;

    /// <summary>The entry's probability; the weights of one box sum to 1.</summary>
    public float weight => m_weight;
}
