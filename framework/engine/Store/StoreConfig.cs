/*
 * Wraps the section list that StoreManager receives at construction and exposes through its
 * config.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The store catalogue: its sections in display order.</summary>
[Serializable]
public sealed class StoreConfig
{
    private List<StoreSectionConfig> m_sectionConfigs = new();

    public StoreConfig()
    {
    }

    public StoreConfig(List<StoreSectionConfig> sectionConfigs)
    {
        // Keeps the caller's list itself, not a copy, so later edits to it show here.
        m_sectionConfigs = sectionConfigs ?? throw new ArgumentNullException(nameof(sectionConfigs));
    }

    public List<StoreSectionConfig> sectionConfigs => m_sectionConfigs;
}
