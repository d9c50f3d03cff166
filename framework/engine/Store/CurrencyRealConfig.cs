using System;

namespace Korvel.Framework;

/// <summary>A real-money currency; its symbol goes before a shown price.</summary>
[Serializable]
public sealed class CurrencyRealConfig : CurrencyConfig
{
    private string m_defaultSymbol = string.Empty;

    public CurrencyRealConfig()
    {
    }

    public CurrencyRealConfig(string defaultSymbol)
    {
        m_defaultSymbol = defaultSymbol ?? string.Empty;
    }

    public string defaultSymbol => m_defaultSymbol;
}
