using Engine;

namespace Korvel.Framework;

/// <summary>How a product button shows a price: in-game amounts grouped without decimals, real money with its symbol, grouped, with two decimals.</summary>
public static class CostText
{
    /// <summary>The text and icon of <paramref name="cost"/>; false for a missing cost or one of another kind.</summary>
    /// <remarks>Amounts are grouped by <paramref name="language"/>, never by the machine's own settings.</remarks>
    public static bool TryFormat(CostConfig? cost, DeviceLanguage language, out string text, out Sprite? icon)
    {
        switch (cost)
        {
            case CostVirtualConfig virtualCost:
                text = NumberFormatter.Format(virtualCost.amount, language);
                icon = virtualCost.currencyVirtualConfig?.icon;
                return true;
            case CostRealConfig real:
                text = (real.currencyRealConfig?.defaultSymbol ?? string.Empty) + NumberFormatter.FormatPrice(real.defaultValue, language);
                icon = null;
                return true;
            default:
                text = string.Empty;
                icon = null;
                return false;
        }
    }
}
