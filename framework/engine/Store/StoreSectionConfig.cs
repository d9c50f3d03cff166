using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A section of the store: its header's localization key and its products in display order.</summary>
[Serializable]
public sealed class StoreSectionConfig
{
    private string m_name = string.Empty;
    private List<StoreProductConfig> m_productConfigs = new();

    public StoreSectionConfig()
    {
    }

    public StoreSectionConfig(string name, List<StoreProductConfig> productConfigs)
    {
        m_name = name ?? string.Empty;
        m_productConfigs = productConfigs ?? throw new ArgumentNullException(nameof(productConfigs));
    }

    public string name => m_name;

    public List<StoreProductConfig> productConfigs => m_productConfigs;
}
