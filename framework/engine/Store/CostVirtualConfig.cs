using System;

namespace Korvel.Framework;

/// <summary>A price in an in-game currency; an amount of 0 means free.</summary>
[Serializable]
public sealed class CostVirtualConfig : CostConfig
{
    private CurrencyVirtualConfig? m_currencyVirtualConfig;
    private int m_amount;

    public CostVirtualConfig()
    {
    }

    /// <summary>A cost made at run time.</summary>
    public CostVirtualConfig(CurrencyVirtualConfig currencyVirtualConfig, int amount)
    {
        m_currencyVirtualConfig = currencyVirtualConfig ?? throw new ArgumentNullException(nameof(currencyVirtualConfig));
        m_amount = amount;
    }

    public CurrencyVirtualConfig? currencyVirtualConfig => m_currencyVirtualConfig;

    public int amount => m_amount;
}
