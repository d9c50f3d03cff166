using System;

namespace Korvel.Framework;

/// <summary>A price in real money for the app-store product <see cref="sku"/>; <see cref="defaultValue"/> is what is shown.</summary>
[Serializable]
public sealed class CostRealConfig : CostConfig
{
    private string m_sku = string.Empty;
    private CurrencyRealConfig? m_currencyRealConfig;
    private float m_defaultValue;

    public CostRealConfig()
    {
    }

    public CostRealConfig(string sku, CurrencyRealConfig? currencyRealConfig, float defaultValue)
    {
        m_sku = sku ?? throw new ArgumentNullException(nameof(sku));
        m_currencyRealConfig = currencyRealConfig;
        m_defaultValue = defaultValue;
    }

    public string sku => m_sku;

    public CurrencyRealConfig? currencyRealConfig => m_currencyRealConfig;

    public float defaultValue => m_defaultValue;
}
